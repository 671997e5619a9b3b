using System.Numerics;
using Engine.Inputs;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Engine.Desktop;

/// <summary>
/// The window's input: the left mouse button is the finger (a touch screen's first touch wins
/// when there is one), the wheel zooms, Escape is the back key.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>
    /// Both Alt keys map to one engine key, so pressing the second while the first is down is no
    /// new press.
    /// </summary>
    private static readonly (Keys key, Key engineKey)[] KeyMap =
    {
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.F3, Key.F3), (Keys.F11, Key.F11),
        (Keys.LeftAlt, Key.Alt), (Keys.RightAlt, Key.Alt), (Keys.Space, Key.Space),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
    };

    private readonly DesktopHost _host;
    private bool _wasHeld;
    private int _lastWheel;
    private bool _wheelKnown;
    // The keys held at the last poll and this one, and those pressed since: kept from poll to poll
    // (a snapshot's sets are read only until the next poll replaces it).
    private HashSet<Key> _lastKeys = new(), _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();
    private Vector2 _lastPosition;
    private MouseState _lastMouse;
    private int _lastKeyCount;

    public DesktopInput(DesktopHost host) => _host = host;

    /// <summary>The last poll saw the player do something: a button held or let go, a move, the wheel, a key.</summary>
    public bool HadInput { get; private set; }

    public InputSnapshot Poll()
    {
        var client = _host.Window.ClientBounds;
        var pp = _host.GraphicsDevice.PresentationParameters;
        int bbW = pp.BackBufferWidth, bbH = pp.BackBufferHeight;

        var mouse = Mouse.GetState();
        _lastMouse = mouse;
        bool held = _host.IsActive && mouse.LeftButton == ButtonState.Pressed;
        float mx = mouse.X, my = mouse.Y;
        // While held, the server's pointer: the mouse state may not follow a drag until the release.
        if (held && X11Pointer.TryGet(out int rootX, out int rootY))
        {
            mx = rootX - client.X;
            my = rootY - client.Y;
        }
        var position = ToScreenPoint(mx, my, client.Width, client.Height, bbW, bbH);

        if (TryTouch(client.Width, client.Height, bbW, bbH, out var touchPos, out var touchHeld))
        {
            position = touchPos;
            held = touchHeld;
        }
        else if (!held && !_wasHeld && !_host.IsActive)
        {
            position = _lastPosition;
        }

        float wheel = 0;
        if (_wheelKnown && _host.IsActive) wheel = (mouse.ScrollWheelValue - _lastWheel) / 120f;
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        (_lastKeys, _keysHeld) = (_keysHeld, _lastKeys);
        var keys = _keysHeld;
        keys.Clear();
        _lastKeyCount = 0;
        if (_host.IsActive)
        {
            var kb = Keyboard.GetState();
            _lastKeyCount = kb.GetPressedKeyCount();
            foreach (var (k, e) in KeyMap)
                if (kb.IsKeyDown(k)) keys.Add(e);
        }
        var pressed = _keysPressed;
        pressed.Clear();
        pressed.UnionWith(keys);
        pressed.ExceptWith(_lastKeys);

        var snapshot = new InputSnapshot
        {
            PointerPosition = position,
            PointerHeld = held,
            PointerPressed = held && !_wasHeld,
            PointerReleased = !held && _wasHeld,
            Wheel = wheel,
            KeysPressed = pressed,
            KeysHeld = keys,
        };
        HadInput = held || _wasHeld || wheel != 0 || keys.Count > 0 || position != _lastPosition;
        _wasHeld = held;
        _lastPosition = position;
        return snapshot;
    }

    /// <summary>
    /// Whether the mouse or the keyboard changed since the last poll (the host's wait between frames).
    /// Only while the window has the focus: the pointer moving over other windows wakes nothing.
    /// </summary>
    public bool ChangedSinceLastPoll()
    {
        if (!_host.IsActive) return false;
        return Mouse.GetState() != _lastMouse || Keyboard.GetState().GetPressedKeyCount() != _lastKeyCount;
    }

    private static bool TryTouch(int clientW, int clientH, int bbW, int bbH, out Vector2 position, out bool held)
    {
        position = default;
        held = false;
        try
        {
            if (!TouchPanel.GetCapabilities().IsConnected) return false;
            var touches = TouchPanel.GetState();
            if (touches.Count == 0) return false;
            var t = touches[0];
            position = ToScreenPoint(t.Position.X, t.Position.Y, clientW, clientH, bbW, bbH);
            // A touch listed as Released gives held false but still supplies the position, so the
            // release lands where the finger lifted.
            held = t.State == TouchLocationState.Pressed || t.State == TouchLocationState.Moved;
            return true;
        }
        catch
        {
            return false;
        }
    }

    /// <summary>
    /// A window position (client pixels, origin top-left) as a screen point in back-buffer pixels
    /// with the origin at the bottom-left and y up.
    /// </summary>
    public static Vector2 ToScreenPoint(float windowX, float windowY, int clientW, int clientH, int backBufferW, int backBufferH)
    {
        // With an 800x600 client and a 1600x1200 buffer, (100, 50) becomes (200, 1100). A client
        // size of zero uses scale 1 instead of dividing by zero.
        float sx = clientW > 0 ? backBufferW / (float)clientW : 1f;
        float sy = clientH > 0 ? backBufferH / (float)clientH : 1f;
        return new Vector2(windowX * sx, backBufferH - windowY * sy);
    }
}
