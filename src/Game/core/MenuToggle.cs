using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A switch button of the developer menu: its label and colour say which way it is. A one-way switch stays on.</summary>
public sealed class MenuToggle : Component
{
    static readonly Color Off = new(0.16f, 0.14f, 0.28f);
    static readonly Color On = new(0.85f, 0.35f, 0.25f);

    internal Text? _label;
    internal Image? _image;
    public string offLabel = "", onLabel = "";
    public bool oneWay;
    public event Action<bool>? Changed;
    public bool IsOn { get; private set; }

    public void Flip() => Set(!IsOn);

    public void Set(bool on)
    {
        if (on == IsOn || (oneWay && !on)) return;
        IsOn = on;
        if (_label != null) _label.Content = on ? onLabel : offLabel;
        if (_image != null) _image.Color = on ? On : Off;
        Changed?.Invoke(on);
    }
}
