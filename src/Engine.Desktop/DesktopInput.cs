using System.Numerics;

namespace Silkstrike.Engine.Desktop;

/// <summary>Where the game's picture sits in the window, and how window coordinates map onto the game's screen.</summary>
public readonly struct ScreenMapping
{
    /// <summary>Window size in the units the window system reports the pointer in.</summary>
    public readonly int WindowWidth, WindowHeight;
    /// <summary>Framebuffer size in pixels.</summary>
    public readonly int RenderWidth, RenderHeight;
    /// <summary>The game's picture inside the framebuffer, pixels from the top-left.</summary>
    public readonly int ViewX, ViewY, ViewWidth, ViewHeight;

    public ScreenMapping(int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        RenderWidth = Math.Max(1, renderWidth);
        RenderHeight = Math.Max(1, renderHeight);
        Viewport(RenderWidth, RenderHeight, out ViewX, out ViewY, out ViewWidth, out ViewHeight);
    }

    public bool Letterboxed => ViewWidth != RenderWidth || ViewHeight != RenderHeight;

    /// <summary>The picture never gets narrower than the canvas's 9:16: a window taller than that shows it whole between
    /// bars above and below, with the UI on it, as the UI is laid out for that shape. Wider windows (wide portrait,
    /// landscape) fill the window; the UI keeps the middle 9:16 and the scene extends to the sides.</summary>
    public static void Viewport(int width, int height, out int x, out int y, out int w, out int h)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        x = 0; y = 0; w = width; h = height;
        int tallest = (int)MathF.Round(width * (DesktopHost.CanvasHeight / DesktopHost.CanvasWidth));
        if (height > tallest + 1)
        {
            h = Math.Max(1, tallest);
            y = (height - h) / 2;
        }
    }

    /// <summary>A window point (window units from the top-left) as the game's screen pixels (y from the bottom of the
    /// picture).</summary>
    public Vector2 ToScreen(Vector2 window)
    {
        float px = window.X * RenderWidth / WindowWidth, py = window.Y * RenderHeight / WindowHeight;
        return new Vector2(px - ViewX, ViewY + ViewHeight - py);
    }
}

/// <summary>The window's button and key changes, kept in the order they arrived and handed to the engine frame by
/// frame. A press and its release that arrive between two frames make a tap: pressed and released in the same frame.
/// What cannot be told apart within one frame (a second press of the same button or key, or a press after a release)
/// waits for the next frame, so no click or key stroke is merged away.</summary>
public sealed class DesktopInput
{
    const int Capacity = 256;
    const int PointerSlot = (int)Key.Count;

    struct Change
    {
        public bool IsKey;
        public Key Key;
        public bool Down;
        public Vector2 Window;
    }

    readonly Change[] _queue = new Change[Capacity];
    int _head, _count;
    bool _pointerDown;
    readonly bool[] _keyDown = new bool[(int)Key.Count];
    readonly bool[] _pressedNow = new bool[(int)Key.Count + 1];
    readonly bool[] _releasedNow = new bool[(int)Key.Count + 1];

    /// <summary>Changes dropped because the queue was full (a stalled frame under a flood of events).</summary>
    public int Dropped { get; private set; }
    public int Pending => _count;
    public bool PointerDown => _pointerDown;

    /// <summary>The left button (the finger) went down or up at a window point.</summary>
    public void PointerButton(bool down, Vector2 window) => Enqueue(new Change { Down = down, Window = window });

    public void KeyChange(Key key, bool down)
    {
        if (key == Key.None || key >= Key.Count) return;
        Enqueue(new Change { IsKey = true, Key = key, Down = down });
    }

    void Enqueue(in Change c)
    {
        if (_count == Capacity) { Dropped++; return; }
        _queue[(_head + _count) % Capacity] = c;
        _count++;
    }

    /// <summary>Whether the key went down in the last <see cref="Feed"/> (for the host's own keys).</summary>
    public bool PressedThisFrame(Key key) => key < Key.Count && _pressedNow[(int)key];

    /// <summary>Hands this frame's changes to the engine's input, then the pointer's current place.</summary>
    public void Feed(InputState input, Vector2 pointerWindow, in ScreenMapping map)
    {
        Array.Clear(_pressedNow);
        Array.Clear(_releasedNow);
        bool pointerChanged = false;
        while (_count > 0)
        {
            ref readonly var c = ref _queue[_head];
            int slot = c.IsKey ? (int)c.Key : PointerSlot;
            bool was = c.IsKey ? _keyDown[slot] : _pointerDown;
            if (was != c.Down)
            {
                // One press then one release per button and frame; anything more is next frame's.
                if (c.Down ? _pressedNow[slot] || _releasedNow[slot] : _releasedNow[slot]) break;
                if (c.Down) _pressedNow[slot] = true; else _releasedNow[slot] = true;
                if (c.IsKey)
                {
                    _keyDown[slot] = c.Down;
                    input.FeedKey(c.Key, c.Down);
                }
                else
                {
                    _pointerDown = c.Down;
                    input.FeedPointer(map.ToScreen(c.Window), c.Down);
                    pointerChanged = true;
                }
            }
            _head = (_head + 1) % Capacity;
            _count--;
        }
        // A frame with a press or release keeps the place it happened, so a quick tap lands where it was made;
        // movement after it shows next frame.
        if (!pointerChanged) input.FeedPointer(map.ToScreen(pointerWindow), _pointerDown);
    }
}
