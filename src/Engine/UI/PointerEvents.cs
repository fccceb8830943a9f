using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>What a UI pointer event carries. Screen values are window pixels with y from the bottom edge;
/// canvas values are reference units (1080 × 1920 canvas, y up).</summary>
public readonly struct PointerEventData
{
    public PointerEventData(Vector2 screen, Vector2 canvas, Vector2 screenDelta, Vector2 canvasDelta,
        Vector2 pressScreen, Vector2 pressCanvas, GameObject? target)
    {
        ScreenPosition = screen; CanvasPosition = canvas; ScreenDelta = screenDelta; CanvasDelta = canvasDelta;
        PressScreenPosition = pressScreen; PressCanvasPosition = pressCanvas; Target = target;
    }

    public Vector2 ScreenPosition { get; }
    public Vector2 CanvasPosition { get; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 ScreenDelta { get; }
    public Vector2 CanvasDelta { get; }
    /// <summary>Where the pointer went down for this press.</summary>
    public Vector2 PressScreenPosition { get; }
    public Vector2 PressCanvasPosition { get; }
    /// <summary>The object of the graphic under the pointer, if any.</summary>
    public GameObject? Target { get; }
}

// Handlers are looked up on the object of the graphic under the pointer, then up its parents;
// the first object with an enabled handler of that kind receives the event.
public interface IPointerDownHandler { void OnPointerDown(in PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(in PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(in PointerEventData e); }
public interface IDragBeginHandler { void OnDragBegin(in PointerEventData e); }
public interface IDragHandler { void OnDrag(in PointerEventData e); }
public interface IDragEndHandler { void OnDragEnd(in PointerEventData e); }
