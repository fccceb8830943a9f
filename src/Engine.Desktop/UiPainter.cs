/*
 * Paints the interface over the frame, going back to front through each active canvas's object
 * tree. Draw opens the 2D camera and starts Walk at a canvas root; Walk carries a frame (transform
 * to canvas space) and a layout rectangle down to DrawImage, DrawText and DrawCaret, which issue
 * the raylib calls. Pixel data becomes GPU textures on first use, in a cache shared by images and
 * inline text sprites, and Draw's frame counter decides when idle entries go. The same two font
 * faces serve drawing and measuring, so layout and painted text agree.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Silkstrike.Engine.Color;
using Image = Silkstrike.Engine.Image;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Silkstrike.Engine.Desktop;

/// <summary>Draws every live canvas with raylib: canvas units through a zooming 2D camera, y flipped to raylib's
/// y-down. Call <see cref="Load"/> after the window opens, <see cref="Draw"/> after the 3D pass, and
/// <see cref="Unload"/> before the window closes.</summary>
internal static unsafe class UiPainter
{
    /// <summary>
    /// Pixel size the glyphs are rasterised at; advances are stored at this size and scaled by size
    /// / 128.
    /// </summary>
    const int FontBaseSize = 128;
    /// <summary>
    /// Flip subtracts y from this, so canvas y 0 lands at 1920 and the canvas top at 0.
    /// </summary>
    const float CanvasHeight = 1920;
    /// <summary>
    /// Both the sweep interval and the idle limit, so an unused texture lives 600 to 1199 frames
    /// past its last use.
    /// </summary>
    const int EvictAfterFrames = 600;

    static readonly FontFace Regular = new(), BoldFace = new();
    /// <summary>
    /// Keyed by object identity, not content. An entry keeps its ImageData alive until it is
    /// evicted or Unload runs.
    /// </summary>
    static readonly Dictionary<ImageData, TextureEntry> Textures = new(ReferenceEqualityComparer.Instance);
    static readonly List<ImageData> EvictScratch = new();
    /// <summary>
    /// One white pixel, drawn where an image has no sprite, so the tint alone gives the colour.
    /// </summary>
    static Texture2D _white;
    static bool _loaded;
    static int _frame;
    static Log? _log;

    /// <summary>
    /// Version is the ImageData version last uploaded; LastFrame is the value of _frame when the
    /// texture was last asked for.
    /// </summary>
    sealed class TextureEntry { public Texture2D Texture; public int Version; public int LastFrame; }

    /// <summary>Text measurement with the loaded fonts (approximate until <see cref="Load"/> has run).</summary>
    public static ITextMeasurer Measure { get; } = new FontMeasurer();

    public static bool IsLoaded => _loaded;

    /// <summary>
    /// Creates GPU textures, so it needs the window's graphics context. A second call does nothing
    /// until Unload has run.
    /// </summary>
    public static void Load(Log? log = null)
    {
        if (_loaded) return;
        _log = log;
        var dir = Path.Combine(AppContext.BaseDirectory, "fonts");
        var codepoints = Codepoints();
        Regular.Load(Path.Combine(dir, "DejaVuSans.ttf"), codepoints, log);
        BoldFace.Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), codepoints, log);
        RlImage img = GenImageColor(1, 1, RlColor.White);
        _white = LoadTextureFromImage(img);
        // The texture is a GPU copy, so the CPU image can go at once.
        UnloadImage(img);
        _loaded = true;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        foreach (var e in Textures.Values) UnloadTexture(e.Texture);
        Textures.Clear();
        Regular.Unload();
        BoldFace.Unload();
        UnloadTexture(_white);
        _loaded = false;
    }

    /// <summary>
    /// Printable ASCII, the upper half of Latin-1 and 16 symbols; the control codes 127 to 159 are
    /// left out. A character outside this list has no glyph in the font atlas, and Width counts it
    /// with the fallback advance.
    /// </summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        foreach (int c in new[] { 0x2026, 0x2022, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2665, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D })
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>Draws all canvases. scale and offset place the canvas in the window (see <see cref="UiSystem.Fit"/>).</summary>
    public static void Draw(Runtime runtime, float scale, Vector2 offset)
    {
        if (!_loaded) return;
        // Set before any text is drawn, so line layout uses the widths of the fonts that will
        // paint it.
        if (!ReferenceEquals(runtime.UI.TextMeasurer, Measure)) runtime.UI.TextMeasurer = Measure;
        _log ??= runtime.Log;
        _frame++;
        BeginMode2D(new Camera2D(offset, Vector2.Zero, 0, scale));
        var canvases = runtime.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            RectTransform.CanvasRoot(out var frame, out var rect);
            if (canvas.ClipToCanvas)
            {
                // The scissor is in window pixels and ignores the camera, so scale and offset are
                // applied by hand here.
                BeginScissorMode((int)MathF.Floor(offset.X), (int)MathF.Floor(offset.Y),
                    (int)MathF.Ceiling(Canvas.ReferenceResolution.X * scale), (int)MathF.Ceiling(Canvas.ReferenceResolution.Y * scale));
                Walk(runtime, canvas.Transform, frame, rect);
                EndScissorMode();
            }
            else Walk(runtime, canvas.Transform, frame, rect);
        }
        EndMode2D();
        if (_frame % EvictAfterFrames == 0) EvictUnused();
    }

    /// <summary>
    /// Draws a node's own components before its children, so children cover their parent and later
    /// siblings cover earlier ones.
    /// </summary>
    static void Walk(Runtime runtime, Transform t, in Matrix3x2 frame, in UiRect rect)
    {
        var cs = t.GameObject.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Image img) DrawImage(img, frame, rect);
            else if (c is Text text) DrawText(text, frame);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            // A child with its own Canvas ends the descent, because Draw starts a separate walk at
            // each active canvas in its list.
            if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() != null) continue;
            RectTransform.Node(child, frame, rect, out var cf, out var cr);
            Walk(runtime, child, cf, cr);
        }
        // Drawn over the field's own labels.
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is InputField { IsFocused: true, IsActiveAndEnabled: true } field) DrawCaret(runtime, field);
    }

    // Geometry helpers: canvas (y up) → raylib 2D (y down, same units; the camera zooms).

    static Vector2 Flip(Vector2 p) => new(p.X, CanvasHeight - p.Y);

    /// <summary>
    /// The matrix rows are the images of the x and y axes: their lengths are the scales, and the x
    /// row's direction is the angle. A first row of (0, 2) gives sx 2 and a quarter turn,
    /// counter-clockwise in y-up space.
    /// </summary>
    static void Decompose(in Matrix3x2 m, out float sx, out float sy, out float angle)
    {
        sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        angle = MathF.Atan2(m.M12, m.M11);
    }

    /// <summary>
    /// In radians, about 0.006 degrees. Only angles near zero pass; a quarter or half turn takes
    /// the rotated path.
    /// </summary>
    static bool IsAxisAligned(float angle) => MathF.Abs(angle) < 1e-4f;

    /// <summary>
    /// raylib wants the top-left corner, so the upper edge is what gets flipped: YMax 150 gives y
    /// 1770.
    /// </summary>
    static Rectangle ToScreenRect(in UiRect local, in Matrix3x2 m)
    {
        var b = RectTransform.Bounds(local, m);
        return new Rectangle(b.X, CanvasHeight - b.YMax, b.Width, b.Height);
    }

    static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // Images.

    static void DrawImage(Image img, in Matrix3x2 frame, in UiRect layoutRect)
    {
        var color = img.DrawColor;
        // About half of one 8-bit alpha step, too faint to see.
        if (color.A <= 0.002f) return;
        var r = img.DrawRect(layoutRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var sprite = img.Sprite;
        Texture2D tex = sprite != null ? TextureFor(sprite.Image) : _white;
        var src = sprite != null ? new Rectangle(sprite.Source.X, sprite.Source.Y, sprite.Source.Width, sprite.Source.Height) : new Rectangle(0, 0, 1, 1);
        var rl = ToRl(color);

        if (img.FillMethod == FillMethod.Radial360)
        {
            if (img.FillAmount >= 0.9999f) { /* whole picture: fall through to the plain path */ }
            else { DrawRadial(img, tex, src, r, frame, rl); return; }
        }
        else if (img.FillMethod != FillMethod.None)
        {
            if (img.FillAmount <= 0) return;
            // Cuts destination and source by the same normalised span, so the picture is revealed
            // rather than squeezed. For a y span of 0 to 0.25 on a source 100 high, the source
            // starts at row 75 and is 25 high: the bottom quarter.
            var (min, max) = img.LinearFillSpan();
            var part = UiRect.FromMinMax(r.PointAt(min), r.PointAt(max));
            // Source rows run top-down, so the normalised y span flips.
            src = new Rectangle(src.X + src.Width * min.X, src.Y + src.Height * (1 - max.Y), src.Width * (max.X - min.X), src.Height * (max.Y - min.Y));
            r = part;
        }

        Decompose(frame, out float sx, out float sy, out float angle);
        if (IsAxisAligned(angle))
        {
            var dest = ToScreenRect(r, frame);
            if (sprite == null)
            {
                float radius = img.CornerRadius * MathF.Min(sx, sy);
                float shortSide = MathF.Min(dest.Width, dest.Height);
                // raylib takes roundness as a fraction of half the short side: radius 10 on a
                // short side of 40 gives 0.5. The cap at 1 is a full half-circle end.
                if (radius > 0.5f && shortSide > 0)
                    DrawRectangleRounded(dest, MathF.Min(1, 2 * radius / shortSide), Segments(radius), rl);
                else
                    DrawRectangleRec(dest, rl);
                return;
            }
            // Nine-patch corners need the whole source, so a sliced sprite with a fill method is
            // stretched plainly instead. Border holds left, bottom, right, top in X, Y, Z, W.
            if (sprite.IsSliced && img.FillMethod == FillMethod.None)
            {
                var b = sprite.Border;
                var info = new NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
                DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0, rl);
                return;
            }
            DrawTexturePro(tex, src, dest, Vector2.Zero, 0, rl);
            return;
        }

        // Turned about Z: raylib rotates about the destination's origin point, clockwise on screen.
        var pivot = Flip(new Vector2(frame.M31, frame.M32));
        var rotDest = new Rectangle(pivot.X, pivot.Y, r.Width * sx, r.Height * sy);
        // Distance from the rectangle's top-left corner to the frame's origin. A rectangle from
        // -50 to 50 by -20 to 20 at scale 1 gives (50, 20), so it turns about its centre.
        var origin = new Vector2(-r.XMin * sx, r.YMax * sy);
        DrawTexturePro(tex, src, rotDest, origin, -angle * Mathx.Rad2Deg, rl);
    }

    /// <summary>
    /// One segment per 3 units of radius within limits: 30 gives 10, 12 is raised to 6, 90 is held
    /// at 24.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 3), 6, 24);

    /// <summary>
    /// Draws the fill polygon, whose points are normalised to the rectangle, as a triangle fan
    /// around its first point. Each corner goes through the frame, so rotation needs no separate
    /// path. The buffers hold 8 points.
    /// </summary>
    static void DrawRadial(Image img, Texture2D tex, Rectangle src, in UiRect r, in Matrix3x2 frame, RlColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = img.RadialFillPolygon(pts);
        if (n < 3) return;
        Span<Vector2> screen = stackalloc Vector2[8];
        Span<Vector2> uv = stackalloc Vector2[8];
        for (int i = 0; i < n; i++)
        {
            screen[i] = Flip(Vector2.Transform(r.PointAt(pts[i]), frame));
            uv[i] = new Vector2((src.X + src.Width * pts[i].X) / tex.Width, (src.Y + src.Height * (1 - pts[i].Y)) / tex.Height);
        }
        // Begin first: switching the draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n - 1; i++)
        {
            int a = 0, b = i, c = i + 1;
            // raylib wants counter-clockwise on screen (negative cross in y-down).
            var ab = screen[b] - screen[a];
            var ac = screen[c] - screen[a];
            // For (0,0), (10,0), (10,10) the cross is 100, clockwise on screen, so b and c swap;
            // otherwise back-face culling would drop the triangle.
            if (ab.X * ac.Y - ab.Y * ac.X > 0) (b, c) = (c, b);
            Vertex(screen[a], uv[a]); Vertex(screen[b], uv[b]); Vertex(screen[c], uv[c]);
        }
        Rlgl.End();
        // Unbinds the texture so later drawing does not sample it by accident.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The texture coordinate comes first because Vertex2f emits a vertex with the current one.
    /// </summary>
    static void Vertex(Vector2 p, Vector2 uv) { Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p.X, p.Y); }

    static Texture2D TextureFor(ImageData data)
    {
        if (!Textures.TryGetValue(data, out var e))
        {
            e = new TextureEntry();
            fixed (byte* p = data.Pixels)
            {
                // Data points into managed memory pinned just for the upload, so this image must
                // not be passed to UnloadImage.
                var img = new RlImage { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = LoadTextureFromImage(img);
            }
            SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            SetTextureWrap(e.Texture, TextureWrap.Clamp);
            e.Version = data.Version;
            Textures.Add(data, e);
        }
        else if (e.Version != data.Version)
        {
            // Overwrites the existing texture in place, so the pixel data must still have the size
            // it was created with.
            fixed (byte* p = data.Pixels) UpdateTexture(e.Texture, p);
            e.Version = data.Version;
        }
        e.LastFrame = _frame;
        return e.Texture;
    }

    /// <summary>
    /// Collects keys first so the dictionary is not changed while it is enumerated; the final clear
    /// stops the static list from keeping evicted images alive.
    /// </summary>
    static void EvictUnused()
    {
        EvictScratch.Clear();
        foreach (var kv in Textures) if (_frame - kv.Value.LastFrame >= EvictAfterFrames) EvictScratch.Add(kv.Key);
        foreach (var key in EvictScratch)
        {
            UnloadTexture(Textures[key].Texture);
            Textures.Remove(key);
        }
        EvictScratch.Clear();
    }

    // Text.

    static void DrawText(Text text, in Matrix3x2 frame)
    {
        var color = text.DrawColor;
        if (color.A <= 0.002f) return;
        var items = text.Items;
        if (items.Count == 0) return;
        var face = text.Bold ? BoldFace : Regular;
        Decompose(frame, out _, out float sy, out float angle);
        bool turned = !IsAxisAligned(angle);
        float deg = -angle * Mathx.Rad2Deg;

        // Shadow and outline alpha are multiplied by the text's alpha so they fade together: 0.5
        // of 0.5 gives 0.25.
        if (text.ShadowColor.A > 0.002f)
            DrawTextPass(text, items, face, frame, sy, turned, deg, text.ShadowOffset, ToRl(text.ShadowColor.WithAlpha(text.ShadowColor.A * color.A)), false);
        if (text.OutlineColor.A > 0.002f && text.OutlineWidth > 0)
        {
            var oc = ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * color.A));
            float w = text.OutlineWidth;
            // Eight copies at 45-degree steps on a circle of the outline's width; the main pass
            // then covers their middle.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                DrawTextPass(text, items, face, frame, sy, turned, deg, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, oc, false);
            }
        }
        DrawTextPass(text, items, face, frame, sy, turned, deg, Vector2.Zero, ToRl(color), true);
    }

    /// <summary>
    /// The shift is added before the frame is applied, so shadow and outline offsets turn and scale
    /// with the text. Only the main pass sets withSprites, which keeps inline sprites from being
    /// repeated.
    /// </summary>
    static void DrawTextPass(Text text, IReadOnlyList<TextItem> items, FontFace face, in Matrix3x2 frame, float sy, bool turned, float deg,
        Vector2 shift, RlColor color, bool withSprites)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var topLeft = Flip(Vector2.Transform(new Vector2(it.X + shift.X, it.Top + shift.Y), frame));
            float size = it.Size * sy;
            if (it.Kind == TextRunKind.Text)
            {
                if (turned) DrawTextPro(face.Font, it.Text, topLeft, Vector2.Zero, deg, size, 0, color);
                else DrawTextEx(face.Font, it.Text, topLeft, size, 0, color);
                continue;
            }
            if (!withSprites) continue;
            var sprites = text.Sprites;
            // The unsigned compare rejects negative and too-large indices in one test; such an
            // item is skipped.
            var sp = (uint)it.SpriteIndex < (uint)sprites.Count ? sprites[it.SpriteIndex] : null;
            if (sp == null) continue;
            var tex = TextureFor(sp.Image);
            var src = new Rectangle(sp.Source.X, sp.Source.Y, sp.Source.Width, sp.Source.Height);
            var local = new UiRect(it.X, it.Top - it.Size, it.Width, it.Size);
            // White keeps the sprite's own colours; only the text's alpha carries over.
            var tint = new RlColor((byte)255, (byte)255, (byte)255, color.A);
            if (turned)
            {
                Decompose(frame, out float sx, out _, out _);
                DrawTexturePro(tex, src, new Rectangle(topLeft.X, topLeft.Y, it.Width * sx, it.Size * sy), Vector2.Zero, deg, tint);
            }
            else DrawTexturePro(tex, src, ToScreenRect(local, frame), Vector2.Zero, 0, tint);
        }
    }

    /// <summary>
    /// The caret shows for the first half of each unscaled second and is hidden for the second
    /// half.
    /// </summary>
    static void DrawCaret(Runtime runtime, InputField field)
    {
        var label = field.TextLabel;
        if (label is not { IsActiveAndEnabled: true }) return;
        // Blinks twice a second, in real time so a paused game still shows it.
        if ((int)(runtime.Time.UnscaledTime * 2) % 2 == 1) return;
        // The walk's frame belongs to the field, so the label's own frame is worked out here.
        RectTransform.Resolve(label.Transform, out var m, out _);
        var (bottom, height) = label.CaretPosition();
        float w = MathF.Max(3, label.RenderedFontSize * 0.08f);
        // Trims a tenth of the height at each end: a 50-unit caret is drawn 40 high, starting 5
        // up.
        var local = new UiRect(bottom.X + 2, bottom.Y + height * 0.1f, w, height * 0.8f);
        DrawRectangleRec(ToScreenRect(local, m), ToRl(label.DrawColor));
    }

    // Fonts and measuring.

    sealed class FontFace
    {
        public Font Font;
        /// <summary>
        /// True only while this face owns a font from a file. It guards Unload, since the built-in
        /// font belongs to raylib, and selects exact widths over approximate ones.
        /// </summary>
        public bool Loaded;
        /// <summary>Advance of each loaded codepoint at the base size; index by codepoint below the table size.</summary>
        float[] _advance = Array.Empty<float>();
        float _fallback = FontBaseSize * ApproximateTextMeasurer.Advance;

        public void Load(string path, int[] codepoints, Log? log)
        {
            if (!File.Exists(path))
            {
                log?.Warn($"UI font '{path}' is missing; using the built-in font");
                Font = GetFontDefault();
                Loaded = false;
                return;
            }
            Font = LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Font.GlyphCount == 0 || Font.Texture.Id == 0)
            {
                log?.Warn($"UI font '{path}' could not be loaded; using the built-in font");
                Font = GetFontDefault();
                return;
            }
            // The trilinear filter blends between mipmaps, so they must exist first; they keep the
            // large glyphs smooth when drawn small.
            GenTextureMipmaps(ref Font.Texture);
            SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
            Loaded = true;
            int max = 0;
            for (int i = 0; i < Font.GlyphCount; i++) max = Math.Max(max, Font.Glyphs[i].Value);
            _advance = new float[max + 1];
            // -1 marks codepoints without a glyph, so Width can tell them from a real advance of
            // zero.
            Array.Fill(_advance, -1);
            for (int i = 0; i < Font.GlyphCount; i++)
            {
                var g = Font.Glyphs[i];
                // Follows raylib's own text drawing, which uses glyph width plus offset when the
                // advance is zero.
                _advance[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
            }
            if ('?' < _advance.Length && _advance['?'] >= 0) _fallback = _advance['?'];
        }

        public void Unload()
        {
            if (Loaded) UnloadFont(Font);
            Loaded = false;
            _advance = Array.Empty<float>();
        }

        /// <summary>
        /// Sums base-size advances and scales once: advances 64 and 80 at size 64 give 144 * 64 /
        /// 128 = 72. Runes make a surrogate pair count as one character. No spacing is added,
        /// matching the zero spacing in DrawTextPass.
        /// </summary>
        public float Width(ReadOnlySpan<char> text, float size)
        {
            if (!Loaded) return text.Length * ApproximateTextMeasurer.Advance * size;
            float sum = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                float a = cp < _advance.Length ? _advance[cp] : -1;
                sum += a >= 0 ? a : _fallback;
            }
            return sum * size / FontBaseSize;
        }
    }

    sealed class FontMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => (bold ? BoldFace : Regular).Width(text, fontSize);
    }
}
