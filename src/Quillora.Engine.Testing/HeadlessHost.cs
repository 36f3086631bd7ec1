using System.Numerics;
using Quillora.Engine.Audio;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.Engine.UI;

namespace Quillora.Engine.Testing;

/// <summary>A date clock that moves with the engine's unscaled time, plus any jumps a test makes.</summary>
public sealed class TestDateClock(GameEngineRef engine, DateTime start) : IDateClock
{
    private TimeSpan _jumps;

    public DateTime Start { get; } = start;

    public DateTime Now => Start + _jumps + TimeSpan.FromSeconds(engine.Engine?.Time.UnscaledTimeAsDouble ?? 0);

    public void Advance(TimeSpan by) => _jumps += by;

    public void AdvanceSeconds(double seconds) => _jumps += TimeSpan.FromSeconds(seconds);
}

/// <summary>Lets a service made before the engine find the engine later.</summary>
public sealed class GameEngineRef
{
    public GameEngine? Engine { get; set; }
}

/// <summary>
/// Runs the engine without a window: fixed steps (1/64 s by default, exact in binary), scripted pointer
/// input, application events, and recording fakes for sound and the log.
///
/// An error thrown by game code (a hook, an event handler, a routine, a tween callback, a button or a
/// delayed call) fails the test at once: it is thrown to the test as an <see cref="UnexpectedErrorException"/>
/// from the engine call that ran the failing code, and an error that game code caught and swallowed on
/// its way out is thrown at the end of the frame. A test about such errors sets <see cref="ErrorsExpected"/>;
/// errors are then only logged and counted, as in the running game.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 64f;

    private UnexpectedErrorException? _failure;

    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, DateTime? start = null, IPreferenceStore? preferences = null, IRandom? random = null)
    {
        var engineRef = new GameEngineRef();
        Log = new MemoryLogSink();
        Clock = new TestDateClock(engineRef, start ?? new DateTime(2026, 3, 2, 9, 30, 15, DateTimeKind.Local));
        Preferences = preferences ?? new MemoryPreferenceStore();
        Audio = new RecordingAudioDevice(engineRef);
        Engine = new GameEngine(new EngineOptions
        {
            LogSink = Log,
            DateClock = Clock,
            Random = random ?? new SeededRandom(42),
            Preferences = Preferences,
            AudioDevice = Audio,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            OnError = Fail,
        });
        engineRef.Engine = Engine;

        // The test works with its engine between frames from the start (objects, managers, scenes).
        Engine.MakeCurrent();
    }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; }

    public TestDateClock Clock { get; }

    public IPreferenceStore Preferences { get; }

    public RecordingAudioDevice Audio { get; }

    public float StepSeconds { get; set; } = DefaultStep;

    /// <summary>The test expects game code to throw: errors are logged and counted, and the frame goes on.</summary>
    public bool ErrorsExpected { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public int Frame => Engine.Time.FrameCount;

    public float Time => Engine.Time.Time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOnce();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Engine.Time.UnscaledTimeAsDouble + seconds - 1e-9;
        while (Engine.Time.UnscaledTimeAsDouble < end)
        {
            StepOnce();
        }
    }

    private void StepOnce()
    {
        Engine.Step(StepSeconds);

        // An error that game code caught on its way out still fails the test.
        if (_failure is { } failure)
        {
            _failure = null;
            throw failure;
        }
    }

    private void Fail(string where, Exception error)
    {
        if (ErrorsExpected)
        {
            return;
        }

        _failure = new UnexpectedErrorException(where, error);
        throw _failure;
    }

    /// <summary>Steps until the condition holds; fails loudly instead of hanging.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            StepOnce();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Condition {what ?? "(unnamed)"} not met within {maxFrames} frames.");
    }

    public void MovePointer(Vector2 screen)
    {
        PointerPosition = screen;
        Engine.Input.SetPointer(screen, PointerHeld);
    }

    public void Press(Vector2 screen)
    {
        PointerPosition = screen;
        PointerHeld = true;
        Engine.Input.SetPointer(screen, true);
    }

    public void Release()
    {
        PointerHeld = false;
        Engine.Input.SetPointer(PointerPosition, false);
    }

    /// <summary>Presses at a screen point, holds for <paramref name="heldFrames"/> frames and releases in the next one.</summary>
    public void Tap(Vector2 screen, int heldFrames = 1)
    {
        Press(screen);
        Step(Math.Max(1, heldFrames));
        Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over the frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 30)
    {
        Press(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            PointerPosition = p;
            Engine.Input.SetPointer(p, true);
            Step();
        }

        Release();
        Step();
    }

    /// <summary>Taps the centre of a button as the pointer would, so anything drawn over it takes the tap instead.</summary>
    public void Click(Button button)
    {
        var el = button.GameObject.GetComponent<UIElement>() ?? throw new InvalidOperationException($"Button '{button.Name}' has no UI element.");
        var canvas = el.Canvas ?? throw new InvalidOperationException($"Button '{button.Name}' is on no canvas.");
        Tap(canvas.CanvasToScreen(el.DrawRect.Center));
    }

    /// <summary>Presses back (the desktop's Esc, a phone's back button) and runs the frame that sees it.</summary>
    public void Back()
    {
        Engine.Input.PressBack();
        Step();
    }

    public void Focus(bool hasFocus)
    {
        Engine.QueueFocus(hasFocus);
        Step();
    }

    public void Pause(bool paused)
    {
        Engine.QueuePause(paused);
        Step();
    }

    public void Quit()
    {
        Engine.QueueQuit();
        Step();
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
}

/// <summary>Records what the game asked the sound device to do. A voice plays for its clip's length (or for ever when looping).</summary>
public sealed class RecordingAudioDevice(GameEngineRef engine) : IAudioDevice
{
    private readonly Dictionary<int, (AudioClip Clip, double Started, bool Loop, float Volume, bool Stopped)> _voices = [];
    private int _next;

    public record Played(string Clip, float Volume, bool Loop, double AtSeconds);

    public List<Played> Plays { get; } = [];

    public bool IsAvailable { get; set; } = true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var now = engine.Engine?.Time.UnscaledTimeAsDouble ?? 0;
        var id = ++_next;
        _voices[id] = (clip, now, loop, volume, false);
        Plays.Add(new Played(clip.Name, volume, loop, now));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Volume = volume };
        }
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Stopped = true };
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped)
        {
            return false;
        }

        var now = engine.Engine?.Time.UnscaledTimeAsDouble ?? 0;
        return v.Loop || now - v.Started < v.Clip.LengthSeconds;
    }

    /// <summary>Current volume of the latest voice of a clip, or null when none plays.</summary>
    public float? VolumeOf(string clipName)
    {
        foreach (var (id, v) in _voices.OrderByDescending(p => p.Key))
        {
            if (v.Clip.Name == clipName && IsPlaying(id))
            {
                return v.Volume;
            }
        }

        return null;
    }

    public bool IsClipPlaying(string clipName) => _voices.Any(p => p.Value.Clip.Name == clipName && IsPlaying(p.Key));

    public void Update()
    {
    }
}
