using System.Globalization;
using System.Numerics;

namespace Quillora.Desktop.Host;

/// <summary>
/// Scripted pointer input for replaying a session. Each line is "FRAME action args", window pixels with
/// the origin at the top left: "30 tap 270 480", "40 down 100 200", "45 move 150 200", "50 up",
/// "60 drag 100 500 400 500 20", "90 focus 0", "95 minimize 1", "99 back" (the Esc key). Blank lines and lines starting with # are skipped.
/// Every count is bounded: frames from 1 to <see cref="HostOptions.MaxFrames"/>, a drag's steps from 1 to
/// <see cref="MaxDragSteps"/>, pixels within ±<see cref="MaxPixel"/>, switches 0 or 1, at most
/// <see cref="MaxActions"/> pointer steps in all; a line outside them, or with a word too many or too few, is a
/// bad line (<see cref="FormatException"/> naming it).
/// </summary>
public sealed class InputScript
{
    /// <summary>The most in-between positions of one drag.</summary>
    public const int MaxDragSteps = 10_000;

    /// <summary>The furthest a scripted pointer may be from the window's corner, in pixels.</summary>
    public const float MaxPixel = 100_000f;

    /// <summary>The most pointer and window steps one script may schedule.</summary>
    public const int MaxActions = 1_000_000;

    private int _actions;

    private readonly Dictionary<int, List<Action<ScriptedPointer>>> _byFrame = [];

    public int LastFrame { get; private set; }

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path));

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var s = new InputScript();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                var frame = Int(p[0], 1, HostOptions.MaxFrames, "frame");
                if (p.Length > Words(p[1]))
                {
                    throw new FormatException($"'{p[1]}' takes {Words(p[1]) - 2} value(s), found {p.Length - 2}");
                }

                switch (p[1])
                {
                    case "tap":
                        {
                            var at = new Vector2(F(p[2]), F(p[3]));
                            s.Add(frame, ptr => ptr.Set(at, true));
                            s.Add(frame + 2, ptr => ptr.Set(at, false));
                            break;
                        }

                    case "down":
                        {
                            var at = new Vector2(F(p[2]), F(p[3]));
                            s.Add(frame, ptr => ptr.Set(at, true));
                            break;
                        }

                    case "move":
                        {
                            var at = new Vector2(F(p[2]), F(p[3]));
                            s.Add(frame, ptr => ptr.Set(at, ptr.Held));
                            break;
                        }

                    case "up":
                        s.Add(frame, ptr => ptr.Set(ptr.Position, false));
                        break;
                    case "drag":
                        {
                            var a = new Vector2(F(p[2]), F(p[3]));
                            var b = new Vector2(F(p[4]), F(p[5]));
                            var frames = Int(p[6], 1, MaxDragSteps, "drag steps");
                            s.Add(frame, ptr => ptr.Set(a, true));
                            for (var i = 1; i <= frames; i++)
                            {
                                var at = Vector2.Lerp(a, b, (float)i / frames);
                                s.Add(frame + i, ptr => ptr.Set(at, true));
                            }

                            s.Add(frame + frames + 1, ptr => ptr.Set(b, false));
                            break;
                        }

                    case "focus":
                        {
                            var v = Int(p[2], 0, 1, "focus") != 0;
                            s.Add(frame, ptr => ptr.Focus = v);
                            break;
                        }

                    case "minimize":
                        {
                            var v = Int(p[2], 0, 1, "minimize") != 0;
                            s.Add(frame, ptr => ptr.Minimized = v);
                            break;
                        }

                    case "back":
                        s.Add(frame, ptr => ptr.BackPressed = true);
                        break;

                    default:
                        throw new FormatException($"unknown action '{p[1]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new FormatException($"Script line {n} ('{raw}') is not understood: {e.Message}", e);
            }
        }

        return s;
    }

    /// <summary>The words of a line with this action, frame included (unknown actions take any number).</summary>
    private static int Words(string action) => action switch
    {
        "tap" or "down" or "move" => 4,
        "up" or "back" => 2,
        "drag" => 7,
        "focus" or "minimize" => 3,
        _ => int.MaxValue,
    };

    private void Add(int frame, Action<ScriptedPointer> action)
    {
        if (++_actions > MaxActions)
        {
            throw new FormatException($"the script schedules more than {MaxActions.ToString(CultureInfo.InvariantCulture)} pointer steps");
        }

        if (!_byFrame.TryGetValue(frame, out var list))
        {
            list = [];
            _byFrame[frame] = list;
        }

        list.Add(action);
        LastFrame = Math.Max(LastFrame, frame);
    }

    public void Apply(int frame, ScriptedPointer pointer)
    {
        if (_byFrame.TryGetValue(frame, out var list))
        {
            foreach (var a in list)
            {
                a(pointer);
            }
        }
    }

    private static int Int(string s, int min, int max, string what)
    {
        var n = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (n < min || n > max)
        {
            throw new FormatException($"{what} {s} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }

        return n;
    }

    private static float F(string s)
    {
        var f = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(f) || MathF.Abs(f) > MaxPixel)
        {
            throw new FormatException($"position {s} is outside ±{MaxPixel.ToString(CultureInfo.InvariantCulture)} pixels");
        }

        return f;
    }
}

/// <summary>The pointer and window state a script drives (top-left window pixels).</summary>
public sealed class ScriptedPointer
{
    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }

    public bool Focus { get; set; } = true;

    public bool Minimized { get; set; }

    /// <summary>A scripted Esc, seen by the next frame that reads the pointer.</summary>
    public bool BackPressed { get; set; }

    public void Set(Vector2 position, bool held)
    {
        Position = position;
        Held = held;
    }
}
