using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Host;

/// <summary>
/// What one frame of the window brings the game: whether the window is focused or minimised, where the
/// pointer is (window pixels, origin top left) and whether it is held, and whether the back key was
/// pressed. The host picks one source before its loop starts: a script, an automated run, or the real window.
/// </summary>
internal abstract class FrameInput
{
    public bool Focused { get; protected set; } = true;

    public bool Minimized { get; protected set; }

    public Vector2 Pointer { get; protected set; }

    public bool Held { get; protected set; }

    /// <summary>A click that began and ended between two frames: the engine gets a press and a release.</summary>
    public bool Clicked { get; protected set; }

    /// <summary>Esc this frame (the back press; it never quits the game).</summary>
    public bool BackPressed { get; protected set; }

    /// <summary>The pointer a script drives, or null when the pointer is the mouse.</summary>
    public virtual ScriptedPointer? ScriptedPointer => null;

    /// <summary>Reads frame <paramref name="frame"/> (counted from 1).</summary>
    public abstract void Read(int frame);

    public static FrameInput Choose(InputScript? script, bool automated) =>
        script is not null ? new Scripted(script)
        : automated ? new Automated()
        : new Window();

    /// <summary>The mouse and the back key from the window.</summary>
    protected void ReadMouseAndKeys()
    {
        Pointer = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        Clicked = pressed && released;
        BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
    }

    /// <summary>A replayed session: pointer, focus and minimise all come from the script.</summary>
    private sealed class Scripted(InputScript script) : FrameInput
    {
        private readonly ScriptedPointer _pointer = new();

        public override ScriptedPointer? ScriptedPointer => _pointer;

        public override void Read(int frame)
        {
            script.Apply(frame, _pointer);
            Focused = _pointer.Focus;
            Minimized = _pointer.Minimized;
            Pointer = _pointer.Position;
            Held = _pointer.Held;
            BackPressed = _pointer.BackPressed;
            _pointer.BackPressed = false;
        }
    }

    /// <summary>An automated run without a script (under Xvfb the window may never have focus): always present.</summary>
    private sealed class Automated : FrameInput
    {
        public override void Read(int frame) => ReadMouseAndKeys();
    }

    /// <summary>The player's window: its real focus and minimised state.</summary>
    private sealed class Window : FrameInput
    {
        public override void Read(int frame)
        {
            Focused = Raylib.IsWindowFocused();
            Minimized = Raylib.IsWindowMinimized();
            ReadMouseAndKeys();
        }
    }
}
