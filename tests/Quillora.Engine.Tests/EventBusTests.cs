/*
 * Checks the event bus of the engine, which keeps one datum per key in a slot and runs the
 * handlers registered for that key. Emit stores its datum, if it has one, and runs the handlers
 * inside the call, or hands the delivery to a later frame when a delay is given. Handlers take no
 * argument and read the slot themselves, so the tests log what it holds at the moment of each
 * call. Time is driven by stepping a HeadlessHost, 1/64 second a frame.
 */
using System.Numerics;
using Quillora.Engine.Events;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

/// <summary>A scene object that hears a key and writes what the key's slot holds when it hears it.</summary>
internal sealed class Listener : Behaviour
{
    public Journal Journal { get; init; } = null!;

    public string Label { get; init; } = "listener";

    public string Key { get; init; } = "Key";

    /// <summary>
    /// Reads the slot when called, so the logged text shows which datum was in place at that
    /// moment, or "nothing" for an empty slot.
    /// </summary>
    public void Hear() => Journal.Add($"{Label} heard {Engine.Events.Get(Key) ?? "nothing"}");

    /// <summary>
    /// A second method on the same object, needed to show that handlers are told apart by method as
    /// well as by owner.
    /// </summary>
    public void HearToo() => Journal.Add($"{Label} also heard {Engine.Events.Get(Key) ?? "nothing"}");
}

public class EventBusTests
{
    /// <summary>
    /// Only creates the object; the test must register Hear with the bus itself. The key given here
    /// has to match the one it listens to, because Hear reads the slot of its own Key.
    /// </summary>
    private static Listener MakeListener(HeadlessHost host, Journal j, string label, string key = "Key") =>
        new GameObject(host.Engine, label).AddComponent(new Listener { Journal = j, Label = label, Key = key });

    [Fact]
    public void Emit_without_a_datum_runs_every_handler_inside_the_call_in_the_order_added_and_leaves_the_slot_alone()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A");
        var b = MakeListener(host, j, "B");
        var plainOwner = new object();
        bus.Store("Key", 7);
        // Registered in another order than the objects were created, so the log can tell order of
        // adding from order of creation.
        bus.Listen("Key", b, b.Hear);
        // The owner here is a plain object, which shows that a handler need not belong to a
        // component.
        bus.Listen("Key", plainOwner, () => j.Add("plain owner heard " + bus.GetInt("Key")));
        bus.Listen("Key", a, a.Hear);
        bus.Listen("Key", a, a.HearToo);

        bus.Emit("Key");
        j.Add("emit returned");

        Assert.Equal(["B heard 7", "plain owner heard 7", "A heard 7", "A also heard 7", "emit returned"], j.All);
        Assert.Equal(7, bus.Get("Key"));
    }

    [Fact]
    public void Emit_with_a_datum_and_no_delay_stores_it_first_then_runs_the_handlers_at_once()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A");
        // With an older datum in the slot, a handler that ran before the store would log "old".
        bus.Store("Key", "old");
        bus.Listen("Key", a, a.Hear);

        bus.Emit("Key", "new");
        j.Add("emit returned");

        Assert.Equal(["A heard new", "emit returned"], j.All);
        Assert.Equal("new", bus.GetString("Key"));
    }

    [Fact]
    public void A_key_without_handlers_only_keeps_the_datum()
    {
        var host = new HeadlessHost();
        var bus = host.Engine.Events;

        bus.Emit("OpenLoadAds");
        Assert.Null(bus.Get("OpenLoadAds"));

        bus.Emit("FinishGame", 1);
        // With a datum, even a key nobody listens to is written; the 40 steps below then carry the
        // bus past the due frame, 32 frames on.
        bus.Emit("FinishGame", 2, 0.5f);
        host.Step(40);

        Assert.Equal(2, bus.GetInt("FinishGame"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_stored_datum_is_readable_without_ever_being_emitted_and_wakes_nobody()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A", "TutorialData");
        bus.Listen("TutorialData", a, a.Hear);

        bus.Store("TutorialData", new Vector3(1, 2, 3));
        // Gives a delivery that was put off to the next frame the chance to show up, so the empty
        // log covers that too.
        host.Step();

        Assert.Empty(j.All);
        Assert.Equal(new Vector3(1, 2, 3), bus.GetVector3("TutorialData"));
        Assert.Equal(new Vector3(1, 2, 3), bus.Get("TutorialData"));
    }

    /// <summary>
    /// Nothing is converted between types: an int of 30 reads as 0 through GetFloat, a double does
    /// not count as a float, and an enum value of 5 does not read as the int 5.
    /// </summary>
    public static TheoryData<string, int, float, bool, string?, Vector3> TypedReads => new()
    {
        // datum stored, then what GetInt, GetFloat, GetBool, GetString and GetVector3 read
        { "none", 0, 0f, false, null, Vector3.Zero },
        { "int 30", 30, 0f, false, null, Vector3.Zero },
        { "float 30", 0, 30f, false, null, Vector3.Zero },
        { "double 30", 0, 0f, false, null, Vector3.Zero },
        { "enum 5", 0, 0f, false, null, Vector3.Zero },
        { "bool true", 0, 0f, true, null, Vector3.Zero },
        { "text 30", 0, 0f, false, "30", Vector3.Zero },
        { "vector 1 2 3", 0, 0f, false, null, new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void A_typed_read_gives_the_datum_only_when_it_has_that_type_and_otherwise_the_zero_value(
        string datum, int asInt, float asFloat, bool asBool, string? asString, Vector3 asVector)
    {
        var host = new HeadlessHost();
        var bus = host.Engine.Events;
        object? value = datum switch
        {
            "none" => null,
            "int 30" => 30,
            "float 30" => 30f,
            "double 30" => 30.0,
            "enum 5" => DayOfWeek.Friday,
            "bool true" => true,
            "text 30" => "30",
            _ => new Vector3(1, 2, 3),
        };
        // The "none" row leaves the key without any store, so it covers reads of a key that was
        // never written.
        if (value is not null)
        {
            bus.Store("Key", value);
        }

        Assert.Equal((asInt, asFloat, asBool, asString, asVector), (bus.GetInt("Key"), bus.GetFloat("Key"), bus.GetBool("Key"), bus.GetString("Key"), bus.GetVector3("Key")));
        // The untyped read returns the datum whatever its type, also for the double and the enum
        // that no typed read accepts.
        Assert.Equal(value, bus.Get("Key"));
    }

    /// <summary>
    /// A frame lasts 15.625 ms. A delay of 0.0157 s is cut to 15 ms and fits in one frame, where
    /// rounding to 16 ms would need two. Likewise 0.0469 s becomes 46 ms and is due in frame 3
    /// (46.875 ms), where 47 ms would slip to frame 4.
    /// </summary>
    public static TheoryData<float, int> DelayTable => new()
    {
        // delay in seconds, frames later the handlers run; the delay counts in whole milliseconds, cut off, not rounded
        { 0.0009f, 1 },
        { 0.001f, 1 },
        { 1f / 64f, 1 },
        { 0.0157f, 1 },
        { 0.0469f, 3 },
        { 0.5f, 32 },
        { 0.75f, 48 },
    };

    [Theory]
    [MemberData(nameof(DelayTable))]
    public void A_delayed_emit_runs_its_handlers_once_after_the_delay_cut_to_whole_milliseconds(float delay, int frames)
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var a = MakeListener(host, j, "A");
        host.Engine.Events.Listen("Key", a, a.Hear);
        host.Step();
        var emitted = host.Frame;

        host.Engine.Events.Emit("Key", 9, delay);
        // Even 0.0009 s, which is cut to zero milliseconds, must not run the handlers inside the
        // call.
        Assert.Empty(j.All);
        // Runs past the longest delay, 48 frames, so a second delivery of the shorter ones would
        // show up in the log.
        host.Step(60);

        Assert.Equal(["A heard 9"], j.All);
        Assert.Equal(emitted + frames, j.FrameOf("A heard 9"));
    }

    [Fact]
    public void A_delayed_delivery_brings_its_own_datum_back_into_the_slot_even_when_it_was_overwritten_meanwhile()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var game = MakeListener(host, j, "game", "FinishGame");
        bus.Listen("FinishGame", game, game.Hear);
        host.Step();
        var emitted = host.Frame;

        bus.Emit("FinishGame", 2, 0.75f);
        bus.Emit("FinishGame", 0);
        // The delay of 0.75 s is due in frame 48, so 47 steps stop one frame short, with the slot
        // still holding the 0 of the immediate emit.
        host.Step(47);
        Assert.Equal(0, bus.GetInt("FinishGame"));

        host.Step();
        Assert.Equal(["game heard 0", "game heard 2"], j.All);
        Assert.Equal(emitted + 48, j.FrameOf("game heard 2"));
        Assert.Equal(2, bus.GetInt("FinishGame"));

        // Further steps show that the delivered datum stays; the 0 it replaced is not put back
        // afterwards.
        host.Step(10);
        Assert.Equal(2, bus.GetInt("FinishGame"));
    }

    [Fact]
    public void Two_delayed_emits_of_one_key_each_deliver_their_own_datum_and_the_later_delivery_stays_in_the_slot()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A");
        bus.Listen("Key", a, a.Hear);

        bus.Emit("Key", "slow", 0.25f);
        bus.Emit("Key", "fast", 0.125f);
        // A delayed emit also writes its datum to the slot at once, so the last call wins until
        // the first delivery comes due.
        Assert.Equal("fast", bus.GetString("Key"));
        host.Step(20);

        // The deliveries are due after 8 and 16 frames, so "slow" arrives last and is what the
        // slot keeps, although it was emitted first.
        Assert.Equal(["A heard fast", "A heard slow"], j.All);
        Assert.Equal("slow", bus.GetString("Key"));
    }

    [Fact]
    public void An_immediate_emit_sent_right_after_a_delayed_one_is_heard_first()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var game = host.Engine.MakeHolder("game");
        bus.Listen("FinishGame", game, () => j.Add("finish " + bus.GetInt("FinishGame")));
        bus.Listen("PauseGame", game, () => j.Add("pause " + bus.GetBool("PauseGame")));

        bus.Emit("FinishGame", 2, 0.75f);
        bus.Emit("PauseGame", true);
        host.Step(50);

        Assert.Equal(["pause True", "finish 2"], j.All);
    }

    [Fact]
    public void A_hidden_owner_still_hears_but_a_destroyed_owner_never_does_not_even_a_delivery_already_on_its_way()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var hidden = MakeListener(host, j, "hidden");
        var doomed = MakeListener(host, j, "doomed");
        bus.Listen("Key", hidden, hidden.Hear);
        bus.Listen("Key", doomed, doomed.Hear);
        hidden.GameObject.SetActive(false);

        bus.Emit("Key", 1, 0.25f);
        // The delayed emit is already under way when its listener is destroyed, and the
        // destruction only takes effect at the end of the next step.
        Component.Destroy(doomed.GameObject);
        host.Step();
        bus.Emit("Key", 2);
        host.Step(20);

        // The immediate 2 comes before the delayed 1, which is due 16 frames after its emit. The
        // hidden owner hears both and the destroyed one neither.
        Assert.Equal(["hidden heard 2", "hidden heard 1"], j.All);
        // The handler of the destroyed owner no longer counts, although nobody called
        // StopListening for it.
        Assert.Equal(1, bus.HandlerCount("Key"));
    }

    [Fact]
    public void After_a_scene_is_entered_again_only_the_handlers_of_live_objects_run()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var e = host.Engine;
        var generation = 0;
        e.Scenes.Register("InGame", _ =>
        {
            // Counts how often the scene was built, so each panel carries a label of its own and
            // the log shows which one answered.
            generation++;
            var l = new GameObject(e, "panel").AddComponent(new Listener { Journal = j, Label = $"panel {generation}", Key = "GetBlock" });
            e.Events.Listen("GetBlock", l, l.Hear);
        });
        e.Scenes.LoadScene("InGame");
        // Loading the scene again destroys the first panel. Nothing takes its handler off the bus,
        // so the bus has to leave out handlers of destroyed owners.
        var op = e.Scenes.LoadSceneAsync("InGame");
        host.StepUntil(() => op.IsDone, 10);

        e.Events.Emit("GetBlock", 3);

        Assert.Equal(["panel 2 heard 3"], j.All);
    }

    [Fact]
    public void Listening_twice_with_the_same_owner_and_method_throws()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A");
        var b = MakeListener(host, j, "B");
        bus.Listen("Key", a, a.Hear);

        Assert.Throws<InvalidOperationException>(() => bus.Listen("Key", a, a.Hear));
        // Only the full combination of key, owner and method counts as a repeat; another method,
        // another owner or another key is accepted.
        bus.Listen("Key", a, a.HearToo);
        bus.Listen("Key", b, b.Hear);
        bus.Listen("Other", a, a.Hear);
        bus.Emit("Key", 1);

        // "A heard 1" appears once, so the refused call neither added a second handler nor removed
        // the first.
        Assert.Equal(["A heard 1", "A also heard 1", "B heard 1"], j.All);
    }

    [Fact]
    public void Stop_listening_removes_only_the_handler_of_that_owner_and_method()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A");
        var b = MakeListener(host, j, "B");
        bus.Listen("Key", a, a.Hear);
        bus.Listen("Key", a, a.HearToo);
        bus.Listen("Key", b, b.Hear);

        bus.StopListening("Key", a, a.Hear);
        // Here and in the next call the owner and the method belong to different registrations, so
        // nothing matches and nothing is removed. A key that was never used is ignored in the same
        // way.
        bus.StopListening("Key", a, b.Hear);
        bus.StopListening("Key", b, a.Hear);
        bus.StopListening("Missing", a, a.Hear);
        bus.Emit("Key", 1);

        Assert.Equal(["A also heard 1", "B heard 1"], j.All);
        // A handler that is added again goes to the end of the order and does not get its old
        // place back, so A now answers after B.
        bus.Listen("Key", a, a.Hear);
        bus.Emit("Key", 2);
        Assert.Equal(["A also heard 1", "B heard 1", "A also heard 2", "B heard 2", "A heard 2"], j.All);
    }

    [Fact]
    public void A_handler_added_during_a_delivery_first_hears_the_next_emit_and_a_failing_handler_does_not_stop_the_others()
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        var j = new Journal(host.Engine);
        var bus = host.Engine.Events;
        var a = MakeListener(host, j, "A");
        var late = MakeListener(host, j, "late");
        var thrower = host.Engine.MakeHolder("thrower");
        bus.Listen("Key", thrower, () => throw new InvalidOperationException("handler broke {0}"));
        bus.Listen("Key", a, () =>
        {
            a.Hear();
            // The count is 2 only during the first emit, while just the thrower and this handler
            // are registered. Without the check the second emit would register "late" again, and a
            // repeated registration throws.
            if (bus.HandlerCount("Key") == 2)
            {
                bus.Listen("Key", late, late.Hear);
            }
        });

        bus.Emit("Key", 1);
        bus.Emit("Key", 2);

        Assert.Equal(["A heard 1", "A heard 2", "late heard 2"], j.All);
        // The thrower fails once in each of the two emits, so it stays registered after its first
        // failure.
        Assert.Equal(2, host.Engine.UnhandledErrorCount);
        Assert.Contains(host.Errors, m => m.StartsWith("Handler of 'Key' on 'thrower (Holder)' threw InvalidOperationException: handler broke {0}", StringComparison.Ordinal));
    }
}
