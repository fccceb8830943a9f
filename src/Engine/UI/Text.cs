using System.Numerics;

namespace Silkstrike.Engine;

public enum TextAlign : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A laid-out piece of a label: a run of characters or an inline sprite. X is the left edge and Top the top
/// edge of its box (Size tall), in the label's own units relative to its pivot, y up.</summary>
public readonly record struct TextItem(TextRunKind Kind, string Text, int SpriteIndex, float X, float Top, float Width, float Size, int Line);

/// <summary>One laid-out line: its left edge, top, baseline and size in the label's own units.</summary>
public readonly record struct TextLine(float X, float Top, float Baseline, float Width, float Height, int FirstItem, int ItemCount);

/// <summary>A text label. Inline <c>&lt;size=N%&gt;</c> and <c>&lt;sprite=N&gt;</c> markup (see <see cref="TextMarkup"/>),
/// word wrap, alignment in its rectangle, and an optional shrink to fit.</summary>
public sealed class Text : Graphic
{
    /// <summary>Top of a glyph box to the baseline, as a fraction of the font size.</summary>
    public const float Ascent = 0.8f;

    string _content = "";
    float _fontSize = 36;
    readonly List<Sprite?> _sprites = new();
    readonly TextLayout _layout = new();
    // What the current layout was made from.
    string? _kContent;
    float _kSize, _kW, _kH, _kMin, _kSpacing, _kSprites;
    TextAlign _kAlign;
    bool _kWrap, _kShrink, _kBold, _kRich;
    int _kMeasurer = -1;

    public string Content { get => _content; set => _content = value ?? ""; }
    /// <summary>Base font size in canvas units (the height of a line's glyph box).</summary>
    public float FontSize { get => _fontSize; set => _fontSize = float.IsFinite(value) && value > 0 ? value : _fontSize; }
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoShrink { get; set; }
    public float MinFontSize { get; set; } = 10;
    public bool Bold { get; set; }
    /// <summary>Parse inline markup; off for text typed by the player.</summary>
    public bool RichText { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(3, -3);
    /// <summary>Sprites that <c>&lt;sprite=N&gt;</c> refers to by index.</summary>
    public List<Sprite?> Sprites => _sprites;

    /// <summary>Font size after shrinking to fit.</summary>
    public float RenderedFontSize { get { EnsureLayout(); return _layout.RenderedSize; } }
    public IReadOnlyList<TextItem> Items { get { EnsureLayout(); return _layout.Items; } }
    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return _layout.Lines; } }
    /// <summary>Size of the laid-out text block.</summary>
    public Vector2 TextSize { get { EnsureLayout(); return new(_layout.MaxWidth, _layout.TotalHeight); } }
    /// <summary>The text does not fit its rectangle (after any shrinking).</summary>
    public bool IsOverflowing { get { EnsureLayout(); return !_layout.Fits; } }
    /// <summary>Width of the longest line with no wrapping, at the base size.</summary>
    public float PreferredWidth { get { EnsureLayout(); return _layout.UnwrappedWidth; } }

    /// <summary>Lays the text out again if anything it depends on changed; allocates only then.</summary>
    public void EnsureLayout()
    {
        var ui = Runtime.UI;
        var r = Rect.Rect;
        float spriteKey = SpriteKey();
        if (_kContent != null && string.Equals(_kContent, _content, StringComparison.Ordinal) && _kSize == _fontSize && _kW == r.Width && _kH == r.Height
            && _kAlign == Alignment && _kWrap == WordWrap && _kShrink == AutoShrink && _kMin == MinFontSize && _kBold == Bold
            && _kRich == RichText && _kSpacing == LineSpacing && _kMeasurer == ui.MeasurerVersion && _kSprites == spriteKey)
            return;
        _kContent = _content; _kSize = _fontSize; _kW = r.Width; _kH = r.Height; _kAlign = Alignment; _kWrap = WordWrap;
        _kShrink = AutoShrink; _kMin = MinFontSize; _kBold = Bold; _kRich = RichText; _kSpacing = LineSpacing;
        _kMeasurer = ui.MeasurerVersion; _kSprites = spriteKey;
        _layout.Build(this, r, ui.TextMeasurer);
    }

    float SpriteKey()
    {
        float k = _sprites.Count;
        for (int i = 0; i < _sprites.Count; i++) k += (i + 1) * (_sprites[i]?.Aspect ?? 0.5f);
        return k;
    }

    /// <summary>Where a caret after the last character goes: its bottom point and height, in own units.</summary>
    public (Vector2 bottom, float height) CaretPosition()
    {
        EnsureLayout();
        var lines = _layout.Lines;
        if (lines.Count == 0)
        {
            var r = Rect.Rect;
            float h = _fontSize;
            float x = Column(Alignment) switch { 0 => r.XMin, 2 => r.XMax, _ => r.Center.X };
            float top = Row(Alignment) switch { 0 => r.YMax, 2 => r.YMin + h, _ => r.Center.Y + h * 0.5f };
            return (new Vector2(x, top - h), h);
        }
        var last = lines[^1];
        return (new Vector2(last.X + last.Width, last.Top - last.Height), last.Height);
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    internal static int Column(TextAlign a) => (int)a % 3;
    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    internal static int Row(TextAlign a) => (int)a / 3;
}

/// <summary>Breaks a label into lines of runs. Widths scale with the font size, so atoms are measured once per
/// layout and the shrink-to-fit search only rescales them.</summary>
sealed class TextLayout
{
    enum AtomKind : byte { Word, Space, Break, Sprite }
    record struct Atom(AtomKind Kind, int Run, int Start, int Length, float Size, float Width);
    record struct Placed(int Atom, float X, int Line);

    readonly List<TextRun> _runs = new();
    readonly List<Atom> _atoms = new();
    readonly List<Placed> _placed = new();
    readonly List<(float width, float maxSize)> _lineMetrics = new();
    public readonly List<TextItem> Items = new();
    public readonly List<TextLine> Lines = new();
    public float RenderedSize, MaxWidth, TotalHeight, UnwrappedWidth;
    public bool Fits = true;

    public void Build(Text label, UiRect rect, ITextMeasurer measurer)
    {
        Items.Clear(); Lines.Clear(); _placed.Clear(); _lineMetrics.Clear();
        string src = label.Content;
        float baseSize = label.FontSize;
        RenderedSize = baseSize;
        if (label.RichText) TextMarkup.Parse(src, _runs);
        else { _runs.Clear(); if (src.Length > 0) _runs.Add(new TextRun(TextRunKind.Text, 0, src.Length, 1, 0, -1)); }
        BuildAtoms(label, src, baseSize, measurer);

        float lineSpacing = float.IsFinite(label.LineSpacing) && label.LineSpacing > 0 ? label.LineSpacing : 1;
        float shrink = 1;
        Arrange(false, rect.Width, 1, baseSize, lineSpacing, out UnwrappedWidth, out _);
        Arrange(label.WordWrap, rect.Width, 1, baseSize, lineSpacing, out MaxWidth, out TotalHeight);
        Fits = FitsIn(rect);
        if (!Fits && label.AutoShrink && baseSize > 0)
        {
            float lo = Math.Clamp(label.MinFontSize, 0.5f, baseSize) / baseSize, hi = 1;
            Arrange(label.WordWrap, rect.Width, lo, baseSize, lineSpacing, out MaxWidth, out TotalHeight);
            if (FitsIn(rect))
            {
                for (int it = 0; it < 12; it++)
                {
                    float mid = (lo + hi) * 0.5f;
                    Arrange(label.WordWrap, rect.Width, mid, baseSize, lineSpacing, out MaxWidth, out TotalHeight);
                    if (FitsIn(rect)) lo = mid; else hi = mid;
                }
            }
            shrink = lo;
            Arrange(label.WordWrap, rect.Width, shrink, baseSize, lineSpacing, out MaxWidth, out TotalHeight);
            Fits = FitsIn(rect);
            RenderedSize = baseSize * shrink;
        }
        Emit(label, src, rect, shrink, baseSize, lineSpacing);
    }

    bool FitsIn(in UiRect rect) => MaxWidth <= rect.Width + 0.01f && TotalHeight <= rect.Height + 0.01f;

    void BuildAtoms(Text label, string src, float baseSize, ITextMeasurer measurer)
    {
        _atoms.Clear();
        var sprites = label.Sprites;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            float size = run.SizeFor(baseSize, 1);
            if (run.Kind == TextRunKind.Sprite)
            {
                var sp = run.SpriteIndex < sprites.Count ? sprites[run.SpriteIndex] : null;
                if (sp == null)
                    label.Runtime.Log.Warn($"text '{label.Name}': <sprite={run.SpriteIndex}> names no sprite (it has {sprites.Count})");
                _atoms.Add(new Atom(AtomKind.Sprite, r, run.Start, run.Length, size, size * (sp?.Aspect ?? 1)));
                continue;
            }
            int end = run.Start + run.Length;
            int i = run.Start;
            while (i < end)
            {
                char c = src[i];
                if (c == '\n') { _atoms.Add(new Atom(AtomKind.Break, r, i, 1, size, 0)); i++; continue; }
                if (c == '\r') { i++; continue; }
                bool space = c == ' ' || c == '\t';
                int j = i + 1;
                while (j < end && src[j] != '\n' && src[j] != '\r' && (src[j] == ' ' || src[j] == '\t') == space) j++;
                float w = measurer.Measure(src.AsSpan(i, j - i), size, label.Bold);
                if (!float.IsFinite(w) || w < 0) w = (j - i) * ApproximateTextMeasurer.Advance * size;
                _atoms.Add(new Atom(space ? AtomKind.Space : AtomKind.Word, r, i, j - i, size, w));
                i = j;
            }
        }
    }

    /// <summary>Greedy line filling at a shrink factor; fills the placement list and per-line metrics.</summary>
    void Arrange(bool wrap, float boxWidth, float shrink, float baseSize, float lineSpacing, out float maxWidth, out float totalHeight)
    {
        _placed.Clear(); _lineMetrics.Clear();
        float x = 0, lineMax = 0;
        int line = 0;
        int pendingFrom = -1; float pendingW = 0;
        int i = 0, n = _atoms.Count;
        while (i < n)
        {
            var a = _atoms[i];
            if (a.Kind == AtomKind.Break)
            {
                EndLine(ref x, ref lineMax, ref line, a.Size * shrink);
                pendingFrom = -1; pendingW = 0; i++;
                continue;
            }
            if (a.Kind == AtomKind.Space)
            {
                if (pendingFrom < 0) pendingFrom = i;
                pendingW += a.Width * shrink;
                i++;
                continue;
            }
            int j = i; float groupW = 0;
            while (j < n && (_atoms[j].Kind == AtomKind.Word || _atoms[j].Kind == AtomKind.Sprite)) { groupW += _atoms[j].Width * shrink; j++; }
            if (wrap && x > 0 && x + pendingW + groupW > boxWidth + 0.01f)
            {
                EndLine(ref x, ref lineMax, ref line, 0);
            }
            else if (pendingFrom >= 0)
            {
                for (int k = pendingFrom; k < i; k++)
                {
                    _placed.Add(new Placed(k, x, line));
                    x += _atoms[k].Width * shrink;
                    lineMax = MathF.Max(lineMax, _atoms[k].Size * shrink);
                }
            }
            pendingFrom = -1; pendingW = 0;
            for (int k = i; k < j; k++)
            {
                _placed.Add(new Placed(k, x, line));
                x += _atoms[k].Width * shrink;
                lineMax = MathF.Max(lineMax, _atoms[k].Size * shrink);
            }
            i = j;
        }
        if (x > 0 || lineMax > 0 || _lineMetrics.Count > 0) EndLine(ref x, ref lineMax, ref line, 0);
        maxWidth = 0; totalHeight = 0;
        for (int l = 0; l < _lineMetrics.Count; l++)
        {
            var (w, s) = _lineMetrics[l];
            if (s <= 0) s = baseSize * shrink;
            _lineMetrics[l] = (w, s);
            maxWidth = MathF.Max(maxWidth, w);
            totalHeight += s * lineSpacing;
        }
    }

    void EndLine(ref float x, ref float lineMax, ref int line, float breakSize)
    {
        _lineMetrics.Add((x, lineMax > 0 ? lineMax : breakSize));
        x = 0; lineMax = 0; line++;
    }

    void Emit(Text label, string src, UiRect rect, float shrink, float baseSize, float lineSpacing)
    {
        int h = Text.Column(label.Alignment), v = Text.Row(label.Alignment);
        float blockTop = v switch { 0 => rect.YMax, 2 => rect.YMin + TotalHeight, _ => rect.YMax - (rect.Height - TotalHeight) * 0.5f };
        float top = blockTop;
        int p = 0;
        for (int l = 0; l < _lineMetrics.Count; l++)
        {
            var (w, s) = _lineMetrics[l];
            float lh = s * lineSpacing;
            float x0 = h switch { 0 => rect.XMin, 2 => rect.XMax - w, _ => rect.XMin + (rect.Width - w) * 0.5f };
            float baseline = top - (lh - s) * 0.5f - s * Text.Ascent;
            int first = Items.Count;
            while (p < _placed.Count && _placed[p].Line == l)
            {
                var pl = _placed[p];
                var a = _atoms[pl.Atom];
                float size = a.Size * shrink;
                if (a.Kind == AtomKind.Sprite)
                {
                    Items.Add(new TextItem(TextRunKind.Sprite, "", _runs[a.Run].SpriteIndex, x0 + pl.X, baseline + size * 0.9f, a.Width * shrink, size, l));
                    p++;
                    continue;
                }
                // Merge neighbours from the same run into one drawable piece.
                int start = a.Start, end = a.Start + a.Length;
                float width = a.Width * shrink;
                int q = p + 1;
                while (q < _placed.Count && _placed[q].Line == l)
                {
                    var b = _atoms[_placed[q].Atom];
                    if (b.Kind == AtomKind.Sprite || b.Run != a.Run || b.Start != end) break;
                    end = b.Start + b.Length; width += b.Width * shrink; q++;
                }
                Items.Add(new TextItem(TextRunKind.Text, src.Substring(start, end - start), -1, x0 + pl.X, baseline + size * Text.Ascent, width, size, l));
                p = q;
            }
            Lines.Add(new TextLine(x0, top, baseline, w, lh, first, Items.Count - first));
            top -= lh;
        }
    }
}
