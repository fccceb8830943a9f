using System.Numerics;

namespace Silkstrike.Engine;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    /// <summary>Screen pixels, y from the bottom edge.</summary>
    public Vector2 Position;
    public Vector2 Delta;
    public TouchPhase Phase;
}

/// <summary>Keys the game can read; hosts map their own key codes onto these.</summary>
public enum Key : byte
{
    None, Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl,
    Count,
}

/// <summary>Pointer, touches and keys of this frame. The host feeds it before each frame; the mouse acts as one finger.</summary>
public sealed class InputState
{
    readonly bool[] _down = new bool[(int)Key.Count];
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _released = new bool[(int)Key.Count];
    readonly Touch[] _touches = new Touch[10];
    int _touchCount;
    bool _pointerHeld;
    bool _heldBack, _pressHeldBack;
    Vector2 _lastPointer;

    /// <summary>Screen pixels, y from the bottom edge.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld => _pointerHeld && !_heldBack;
    public Vector2 PointerDelta { get; private set; }
    public int TouchCount => _touchCount;
    public Touch GetTouch(int i) => (uint)i < (uint)_touchCount ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i));
    /// <summary>Characters typed this frame, for input fields.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Scripted joystick axes that stand in for dragging the on-screen stick.</summary>
    public Vector2? JoystickOverride { get; set; }

    public bool KeyDown(Key k) => _down[(int)k];
    public bool KeyPressed(Key k) => _pressed[(int)k];
    public bool KeyReleased(Key k) => _released[(int)k];

    // Host side.

    /// <summary>Scripted pointer (where, and whether down) that stands in for the device's while set.</summary>
    public (Vector2 position, bool down)? PointerOverride { get; set; }

    /// <summary>Sets the pointer for this frame: where it is and whether the button (or finger) is down. A host may
    /// call it more than once a frame, once per change in the order they came: a press then a release is a tap
    /// (pressed and released this frame), and the movement adds up.</summary>
    public void FeedPointer(Vector2 position, bool down)
    {
        if (PointerOverride is { } scripted) (position, down) = scripted;
        PointerDelta += position - _lastPointer;
        _lastPointer = position;
        PointerPosition = position;
        if (down && !_pointerHeld) PointerPressed = true;
        if (!down && _pointerHeld) PointerReleased = true;
        _pointerHeld = down;
        // The pointer is finger 0.
        _touchCount = 0;
        if (down || PointerReleased)
        {
            _touches[0] = new Touch
            {
                FingerId = 0, Position = position, Delta = PointerDelta,
                Phase = PointerPressed ? TouchPhase.Began : PointerReleased ? TouchPhase.Ended : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            };
            _touchCount = 1;
        }
    }

    /// <summary>Adds a further finger this frame (touch screens).</summary>
    public void FeedTouch(in Touch t)
    {
        if (_touchCount < _touches.Length) _touches[_touchCount++] = t;
    }

    public void FeedKey(Key k, bool down)
    {
        int i = (int)k;
        if (down && !_down[i]) _pressed[i] = true;
        if (!down && _down[i]) _released[i] = true;
        _down[i] = down;
    }

    public void FeedText(string text) => TypedText = text;

    /// <summary>After the UI has had the pointer: while paused, and until a press made while paused is let go, the
    /// rest of the frame sees no press, release, hold or touch.</summary>
    internal void HoldBackPointer(bool paused)
    {
        if (paused && _pointerHeld) _pressHeldBack = true;
        if (!paused && !_pressHeldBack) return;
        _heldBack = true;
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        _touchCount = 0;
        if (!_pointerHeld) _pressHeldBack = false;
    }

    internal void EndFrame()
    {
        _heldBack = false;
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Array.Clear(_pressed);
        Array.Clear(_released);
        if (TypedText.Length > 0) TypedText = "";
        // A finger that ended is gone next frame.
        if (_touchCount > 0 && !_pointerHeld && _touches[0].FingerId == 0) _touchCount = 0;
    }
}
