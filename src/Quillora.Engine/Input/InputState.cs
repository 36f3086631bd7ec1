using System.Numerics;

namespace Quillora.Engine.Input;

/// <summary>
/// The pointer as the game sees it in a frame: button 0 pressed this frame, held, released this frame,
/// its screen position (pixels, origin bottom left) and the drag axes. The host writes raw samples at any
/// time; the input phase latches them, so every component sees the same values during a frame.
/// A back press (Esc on the desktop, a phone's back button) is latched the same way; the screen frame
/// answers it in the input phase (see <see cref="UI.UISystem.IsPointerTaken"/> for what world input
/// should skip while the UI holds the pointer).
/// </summary>
public sealed class InputState
{
    /// <summary>Axis units per pixel of pointer movement ("Mouse X" / "Mouse Y").</summary>
    public const float AxisPerPixel = 0.1f;

    private Vector2 _rawPosition;
    private bool _rawHeld;
    private bool _rawPressed;
    private bool _rawReleased;
    private bool _rawReleasedFirst;
    private Vector2 _lastLatchedPosition;
    private bool _hasPosition;
    private bool _rawBack;

    public Vector2 PointerPosition { get; private set; }

    public bool ButtonDown { get; private set; }

    public bool Button { get; private set; }

    public bool ButtonUp { get; private set; }

    /// <summary>Pointer movement since the last frame, in axis units.</summary>
    public float AxisX { get; private set; }

    public float AxisY { get; private set; }

    /// <summary>
    /// True in the one frame after the host reported a back press; several presses between two frames count
    /// as one. In the input phase the screen frame closes its topmost window through that window's close
    /// button; nothing in the engine quits on it.
    /// </summary>
    public bool BackPressed { get; private set; }

    /// <summary>True when this frame's release ended an earlier press and its press began a new one (release came first).</summary>
    internal bool ReleasedBeforePressed { get; private set; }

    /// <summary>Sets the pointer for the next frame. Presses and releases between frames are kept, so a click inside one frame is seen.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        if (held && !_rawHeld)
        {
            _rawReleasedFirst = _rawReleased;
            _rawPressed = true;
        }

        if (!held && _rawHeld)
        {
            _rawReleased = true;
        }

        _rawHeld = held;
        _rawPosition = screenPosition;
    }

    /// <summary>Reports a back press for the next frame (the host calls it at any time).</summary>
    public void PressBack() => _rawBack = true;

    /// <summary>Named axes, as the game asks for them.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => AxisX,
        "Mouse Y" => AxisY,
        _ => 0f,
    };

    public bool GetMouseButtonDown(int button) => button == 0 && ButtonDown;

    public bool GetMouseButton(int button) => button == 0 && Button;

    public bool GetMouseButtonUp(int button) => button == 0 && ButtonUp;

    internal void Latch()
    {
        var delta = _hasPosition ? _rawPosition - _lastLatchedPosition : Vector2.Zero;
        _hasPosition = true;
        _lastLatchedPosition = _rawPosition;
        PointerPosition = _rawPosition;
        AxisX = delta.X * AxisPerPixel;
        AxisY = delta.Y * AxisPerPixel;
        ButtonDown = _rawPressed;
        ButtonUp = _rawReleased;
        ReleasedBeforePressed = _rawPressed && _rawReleased && _rawReleasedFirst;
        Button = _rawHeld || (_rawPressed && _rawReleased);
        if (_rawPressed && _rawReleased && !_rawHeld)
        {
            // Pressed and released between two frames: seen as held and released in this one frame.
            Button = true;
        }

        _rawPressed = false;
        _rawReleased = false;
        _rawReleasedFirst = false;
        BackPressed = _rawBack;
        _rawBack = false;
    }
}
