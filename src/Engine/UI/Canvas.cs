using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Root of a screen-space UI tree. The canvas is 1080 × 1920 reference units, origin bottom-left, y up;
/// it is scaled uniformly to fit the window and centred, with bars where the window's shape differs.
/// The canvas object's own transform does not move its UI.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>The whole canvas in reference units.</summary>
    public static readonly UiRect FullRect = new(0, 0, 1080, 1920);

    int _sortOrder;
    internal int RegistrationOrder;

    /// <summary>Canvases with a higher order are drawn later, on top, and are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; if (Live) Runtime.UI.CanvasOrderChanged(); }
    }

    /// <summary>Nothing of this canvas shows or is hit outside the canvas area (in the bars of a window of another
    /// shape): for screens whose parts wait off the canvas, as pages beside the one shown.</summary>
    public bool ClipToCanvas { get; set; }

    public float ScaleFactor => Runtime.UI.ScaleFactor;
    public Vector2 ScreenToCanvas(Vector2 screen) => Runtime.UI.ScreenToCanvas(screen);
    public Vector2 CanvasToScreen(Vector2 canvas) => Runtime.UI.CanvasToScreen(canvas);

    protected internal override void OnEnabled() => Runtime.UI.AddCanvas(this);
    protected internal override void OnDisabled() => Runtime.UI.RemoveCanvas(this);
}
