using System.Globalization;
using System.Numerics;

namespace Quillora.Desktop.Host;

/// <summary>
/// Scripted pointer input for replaying a session. Each line is "FRAME action args", window pixels with
/// the origin at the top left: "30 tap 270 480", "40 down 100 200", "45 move 150 200", "50 up",
/// "60 drag 100 500 400 500 20", "90 focus 0", "95 minimize 1". Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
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
                var frame = Int(p[0]);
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
                            var frames = Math.Max(1, Int(p[6]));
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
                            var v = Int(p[2]) != 0;
                            s.Add(frame, ptr => ptr.Focus = v);
                            break;
                        }

                    case "minimize":
                        {
                            var v = Int(p[2]) != 0;
                            s.Add(frame, ptr => ptr.Minimized = v);
                            break;
                        }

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

    private void Add(int frame, Action<ScriptedPointer> action)
    {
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

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>The pointer and window state a script drives (top-left window pixels).</summary>
public sealed class ScriptedPointer
{
    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }

    public bool Focus { get; set; } = true;

    public bool Minimized { get; set; }

    public void Set(Vector2 position, bool held)
    {
        Position = position;
        Held = held;
    }
}
