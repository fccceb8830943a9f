/*
 * Builds ready-made UI objects under a parent in the scene tree, from bare rectangles to composite
 * controls. Each method creates an object, adds its components, sets their fields and returns the
 * main component, so a caller can adjust the result afterwards. Placed widgets go through
 * CreateRect and then CreateImage or CreateText, while inner parts that follow their parent's size
 * go through CreateStretched. Composite controls put the control on the same object as its
 * background image, turn off RaycastTarget on the parts inside, and then hand the control
 * references to those parts. Nothing is kept here between calls.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Shortcuts that build common widgets from the parts above. Positions are from the parent's centre,
/// in canvas units.</summary>
public static class UiBuilder
{
    public static Canvas CreateCanvas(Runtime runtime, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = runtime.CreateObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// The runtime is taken from the parent, so the parent must not be null, unlike in
    /// CreateCanvas.
    /// </summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.Runtime.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(position, size);
        return rt;
    }

    /// <summary>A rectangle that fills its parent, inset on every side.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0)
    {
        var go = parent.GameObject.Runtime.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.StretchToParent(inset);
        return rt;
    }

    /// <summary>
    /// RaycastTarget is left as the component sets it, so callers that need a purely decorative
    /// image must turn it off themselves.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float cornerRadius = 0)
    {
        var rt = CreateRect(parent, name, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string content, float fontSize, Vector2 position, Vector2 size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var rt = CreateRect(parent, name, position, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    /// <summary>A bold label that shrinks to fit its box and lets taps through to what lies beneath.</summary>
    public static Text CreateLabel(Transform parent, string name, string content, float fontSize, Vector2 position, Vector2 size, Color color)
    {
        var text = CreateText(parent, name, content, fontSize, position, size, color);
        text.Bold = true;
        text.AutoShrink = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred label child named "Label".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 position, Vector2 size, Color background, Color labelColor, float fontSize = 56, float cornerRadius = 24)
    {
        // Pointer handlers are searched from the hit graphic up through its parents, so an image
        // on the button's own object lets a hit reach the button.
        var img = CreateImage(parent, name, position, size, background, null, cornerRadius);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var rt = CreateStretched(img.Transform, "Label", 8);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = label; text.FontSize = fontSize; text.Color = labelColor; text.Bold = true; text.AutoShrink = true;
        // Hit testing tries children before their parent, so a label left as a target would be hit
        // in place of the background.
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A horizontal bar: background, a fill area inset by the margin holding the fill, and no handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 position, Vector2 size, Color background, Color fill, float margin = 6)
    {
        // Half the height rounds the ends fully: a bar 40 high gets radius 20.
        float radius = size.Y * 0.5f;
        var bg = CreateImage(parent, name, position, size, background, null, radius);
        var slider = bg.GameObject.AddComponent<Slider>();
        var area = CreateStretched(bg.Transform, "Fill Area", margin);
        var fillRt = CreateStretched(area.Transform, "Fill");
        var fillImg = fillRt.GameObject.AddComponent<Image>();
        fillImg.Color = fill;
        // Taking the margin off keeps the fill's curve parallel to the background's: radius 20
        // with margin 6 gives 14. A margin larger than the radius would go negative, so it stops
        // at 0.
        fillImg.CornerRadius = MathF.Max(0, radius - margin);
        fillImg.RaycastTarget = false;
        slider.FillRect = fillRt;
        return slider;
    }

    /// <summary>A text box with a background, a text label and a placeholder label.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 position, Vector2 size, Color background, Color textColor, float fontSize = 48)
    {
        var bg = CreateImage(parent, name, position, size, background, null, 12);
        var field = bg.GameObject.AddComponent<InputField>();
        // Created before the text label, so it is the earlier sibling and is drawn beneath it.
        // Both use the same inset, size and alignment, so the two line up.
        var ph = CreateStretched(bg.Transform, "Placeholder", 16).GameObject.AddComponent<Text>();
        // The placeholder is the text colour at 45% of its own alpha, so 0.8 becomes 0.36.
        ph.FontSize = fontSize; ph.Color = textColor.WithAlpha(textColor.A * 0.45f); ph.Alignment = TextAlign.MiddleLeft; ph.WordWrap = false;
        ph.RaycastTarget = false;
        var label = CreateStretched(bg.Transform, "Text", 16).GameObject.AddComponent<Text>();
        label.FontSize = fontSize; label.Color = textColor; label.Alignment = TextAlign.MiddleLeft; label.WordWrap = false;
        label.RaycastTarget = false;
        // The placeholder string goes to the field, not to the label's Content.
        field.Placeholder = placeholder;
        field.PlaceholderLabel = ph;
        field.TextLabel = label;
        return field;
    }

    /// <summary>A joystick: a transparent touch area, a ring (background) of the given radius at its centre and a knob.</summary>
    public static Joystick CreateJoystick(Transform parent, string name, Vector2 position, Vector2 areaSize, float radius, Color ring, Color knob)
    {
        // This area, not the ring, takes the touches, so areaSize sets where a press can start.
        var area = CreateImage(parent, name, position, areaSize, Color.Clear);
        var stick = area.GameObject.AddComponent<Joystick>();
        // The side is twice the corner radius, which makes the square a circle.
        var bg = CreateImage(area.Transform, "Background", Vector2.Zero, new Vector2(radius * 2), ring, null, radius);
        bg.RaycastTarget = false;
        float kr = radius * 0.45f;
        // The knob is a child of the ring, so its position is relative to the ring's centre and it
        // moves with the ring. A ring radius of 100 gives a knob 90 across.
        var k = CreateImage(bg.Transform, "Knob", Vector2.Zero, new Vector2(kr * 2), knob, null, kr);
        k.RaycastTarget = false;
        stick.Background = bg.Rect;
        stick.Knob = k.Rect;
        return stick;
    }
}
