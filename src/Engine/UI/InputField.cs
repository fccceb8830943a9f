namespace Silkstrike.Engine;

public enum InputContentType : byte { Standard, Integer }

/// <summary>A one-line text box. A click focuses it; while focused it takes the characters typed this frame,
/// Backspace deletes, Enter or Escape ends the edit, as does a press anywhere else.</summary>
public sealed class InputField : Component, IPointerClickHandler
{
    string _text = "";

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public string Text { get => _text; set => SetText(value ?? "", true); }
    public string Placeholder { get; set; } = "";
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Label that shows the text (markup off); its content is kept in step.</summary>
    public Text? TextLabel { get; set; }
    /// <summary>Label shown while the text is empty.</summary>
    public Text? PlaceholderLabel { get; set; }
    public bool IsFocused { get; private set; }

    public void Focus()
    {
        if (!Live || !Interactable || IsFocused) return;
        Runtime.UI.SetFocus(this);
        IsFocused = true;
        RefreshLabels();
    }

    /// <summary>Ends the edit: raises <see cref="OnEndEdit"/> with the text.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Runtime.UI.ClearFocus(this);
        OnEndEdit?.Invoke(_text);
    }

    void IPointerClickHandler.OnPointerClick(in PointerEventData e) => Focus();

    protected internal override void OnEnabled() => RefreshLabels();
    protected internal override void OnLateFrame() => RefreshLabels();
    protected internal override void OnDisabled() => Unfocus();

    internal void ProcessTyping(InputState input)
    {
        var text = _text;
        if (input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
        }
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            for (int i = 0; i < typed.Length; i++)
            {
                char c = typed[i];
                if (char.IsControl(c)) continue;
                if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
                if (ContentType == InputContentType.Integer && !(char.IsAsciiDigit(c) || (c == '-' && text.Length == 0))) continue;
                text += c;
            }
        }
        if (!ReferenceEquals(text, _text)) SetText(text, true);
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Escape)) Unfocus();
    }

    void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (string.Equals(value, _text, StringComparison.Ordinal)) return;
        _text = value;
        RefreshLabels();
        if (notify) OnValueChanged?.Invoke(value);
    }

    void RefreshLabels()
    {
        if (TextLabel is { Destroyed: false } t)
        {
            t.RichText = false;
            t.Content = _text;
        }
        if (PlaceholderLabel is { Destroyed: false } p)
        {
            if (Placeholder.Length > 0) p.Content = Placeholder;
            p.Enabled = _text.Length == 0;
        }
    }
}
