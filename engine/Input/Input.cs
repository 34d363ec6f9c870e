using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer and keyboard state of the current frame. The window backend feeds it once per frame before
/// <see cref="World.Step(float)"/>; game code and the UI event system read it during the frame. The
/// "down" and "up" queries compare with the state at the end of the previous frame, and typed text and
/// scrolling are cleared when a frame ends. A left click counts as a touch. Positions are screen
/// pixels with the origin at the bottom-left and y up.
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static bool[] _keys = new bool[KeyCount];
    private static bool[] _keysBefore = new bool[KeyCount];
    private static bool _left;
    private static bool _leftBefore;
    private static Vector2 _pointer;
    private static Vector2 _pointerBefore;
    private static float _scroll;
    private static string _typed = "";
    private static World? _world;

    public static Vector2 PointerPosition
    {
        get { Attach(); return _pointer; }
    }

    /// <summary>Scroll wheel movement of this frame (positive: away from the user).</summary>
    public static float ScrollDelta
    {
        get { Attach(); return _scroll; }
    }

    /// <summary>Text typed during this frame, in order.</summary>
    public static string TypedText
    {
        get { Attach(); return _typed; }
    }

    /// <summary>1 while the left button is held, else 0.</summary>
    public static int TouchCount
    {
        get { Attach(); return _left ? 1 : 0; }
    }

    /// <summary>
    /// Touch <paramref name="index"/> of this frame (only 0 exists: the held left button): its position and
    /// whether it began this frame, moved since the last frame or stood still.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No such touch (see <see cref="TouchCount"/>).</exception>
    public static Touch GetTouch(int index)
    {
        Attach();
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, "touch " + index + " does not exist");
        var phase = !_leftBefore ? TouchPhase.Began : _pointer != _pointerBefore ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, _pointer, phase);
    }

    public static void FeedPointer(Vector2 screenPos, bool leftDown)
    {
        Attach();
        _pointer = screenPos;
        _left = leftDown;
    }

    public static void FeedScroll(float delta)
    {
        Attach();
        _scroll += delta;
    }

    public static void FeedKey(Key key, bool down)
    {
        Attach();
        _keys[(int)key] = down;
    }

    public static void FeedText(string typed)
    {
        Attach();
        if (!string.IsNullOrEmpty(typed)) _typed += typed;
    }

    /// <summary>Only button 0 (left, or a touch) exists; other buttons read as up.</summary>
    public static bool GetMouseButton(int button)
    {
        Attach();
        return button == 0 && _left;
    }

    public static bool GetMouseButtonDown(int button)
    {
        Attach();
        return button == 0 && _left && !_leftBefore;
    }

    public static bool GetMouseButtonUp(int button)
    {
        Attach();
        return button == 0 && !_left && _leftBefore;
    }

    public static bool GetKey(Key key)
    {
        Attach();
        return _keys[(int)key];
    }

    public static bool GetKeyDown(Key key)
    {
        Attach();
        return _keys[(int)key] && !_keysBefore[(int)key];
    }

    public static bool GetKeyUp(Key key)
    {
        Attach();
        return !_keys[(int)key] && _keysBefore[(int)key];
    }

    /// <summary>Forgets every state (tests; a new world starts with a clean state by itself).</summary>
    public static void Reset()
    {
        _keys = new bool[KeyCount];
        _keysBefore = new bool[KeyCount];
        _left = _leftBefore = false;
        _pointer = _pointerBefore = Vector2.Zero;
        _scroll = 0;
        _typed = "";
    }

    /// <summary>Follows the current world: a new world starts clean, and each of its frames ends the input frame.</summary>
    private static void Attach()
    {
        var world = World.Current;
        if (ReferenceEquals(world, _world)) return;
        if (_world is not null) _world.FrameEnded -= EndFrame;
        _world = world;
        world.FrameEnded += EndFrame;
        Reset();
    }

    private static void EndFrame()
    {
        _leftBefore = _left;
        _pointerBefore = _pointer;
        Array.Copy(_keys, _keysBefore, KeyCount);
        _scroll = 0;
        _typed = "";
    }
}

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch of the current frame: its finger, its screen position (pixels, origin bottom-left) and its phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
