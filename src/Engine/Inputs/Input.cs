using System.Numerics;

namespace Engine.Inputs;

public enum Key { None, Escape, Enter, F3, F11, Alt, Space, Left, Right, Up, Down }

/// <summary>What the pointer and keyboard did since the last frame.</summary>
public struct InputSnapshot
{
    /// <summary>Pointer position in screen points (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>Wheel steps this frame (positive: away from the user).</summary>
    public float Wheel;
    public HashSet<Key> KeysPressed;
    public HashSet<Key> KeysHeld;
}

/// <summary>Something that delivers input once per frame: the window, or a script in tests.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}

/// <summary>The input state of the current frame.</summary>
public static class Input
{
    private static InputSnapshot _now;

    public static IInputSource? Source { get; set; }

    public static Vector2 PointerPosition => _now.PointerPosition;
    public static bool PointerHeld => _now.PointerHeld;
    public static bool PointerPressed => _now.PointerPressed;
    public static bool PointerReleased => _now.PointerReleased;
    public static float Wheel => _now.Wheel;

    public static bool GetKeyDown(Key key) => _now.KeysPressed?.Contains(key) == true;
    public static bool GetKey(Key key) => _now.KeysHeld?.Contains(key) == true;

    /// <summary>The back key (Escape on the desktop).</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    internal static void Poll()
    {
        var prev = _now.PointerPosition;
        _now = Source?.Poll() ?? new InputSnapshot { PointerPosition = prev };
    }

    internal static void Reset()
    {
        _now = default;
        Source = null;
    }
}

/// <summary>Input driven by a test or a script: queue pointer actions and keys, one step per frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<ScriptedInput>> _steps = new();
    private Vector2 _pos;
    private bool _held;
    private bool _pressed, _released;
    private float _wheel;
    private readonly HashSet<Key> _keys = new();

    public Vector2 Position => _pos;

    public void MoveTo(Vector2 screen) => _steps.Enqueue(s => s._pos = screen);
    public void Press(Vector2 screen) => _steps.Enqueue(s => { s._pos = screen; s._held = true; s._pressed = true; });
    public void Release() => _steps.Enqueue(s => { s._held = false; s._released = true; });
    public void Wheel(float steps) => _steps.Enqueue(s => s._wheel = steps);
    public void PressKey(Key key) => _steps.Enqueue(s => s._keys.Add(key));
    public void Idle() => _steps.Enqueue(_ => { });

    /// <summary>Press and release at a point on two frames.</summary>
    public void Click(Vector2 screen) { Press(screen); Release(); }

    /// <summary>Press at from, move in steps to to, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public int PendingSteps => _steps.Count;

    public InputSnapshot Poll()
    {
        _pressed = _released = false;
        _wheel = 0;
        _keys.Clear();
        if (_steps.Count > 0) _steps.Dequeue()(this);
        return new InputSnapshot
        {
            PointerPosition = _pos,
            PointerHeld = _held,
            PointerPressed = _pressed,
            PointerReleased = _released,
            Wheel = _wheel,
            KeysPressed = new HashSet<Key>(_keys),
            KeysHeld = new HashSet<Key>(),
        };
    }
}
