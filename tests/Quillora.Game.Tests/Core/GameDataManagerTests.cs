/*
 * Drives the data manager through a headless host and compares the live record in manager.UserData
 * with the text stored in the preferences and with the log. Tests change the live record, then
 * cause a save or reload by focus, pause, disabling, quitting, game events or SaveNow. Leaving
 * saves the record, and during a level takes one heart from it; coming back loads a new record
 * object and returns that heart. Hearts run to 10 and refill at 1800 s each, with HeartFullTime as
 * the moment the tenth is due.
 */
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

public class GameDataManagerTests
{
    private static string StoredText(HeadlessHost host) => host.Preferences.GetString(NameConstants.UserData);

    /// <summary>
    /// Parses the stored text afresh, so assertions see what was saved and not the live object.
    /// </summary>
    private static UserData Stored(HeadlessHost host) =>
        UserData.FromJson(StoredText(host), host.Clock, out _);

    private static string RecordWith(HeadlessHost host, Action<UserData> change)
    {
        var data = new UserData(host.Clock);
        change(data);
        return data.ToJson();
    }

    /// <summary>
    /// Loading alone writes nothing: the key is still absent after the manager has started.
    /// </summary>
    [Fact]
    public void The_first_launch_starts_on_the_defaults()
    {
        var host = CoreTestSupport.DataHost();

        var manager = GameDataManager.Instance!;

        Assert.True(manager.FirstTimeLogIn);
        Assert.Equal(new UserData(host.Clock).ToJson(), manager.UserData.ToJson());
        Assert.False(host.Preferences.HasKey(NameConstants.UserData));
    }

    [Fact]
    public void A_refill_due_while_the_game_was_closed_is_applied_at_load()
    {
        var probe = new HeadlessHost(start: CoreTestSupport.Start);
        var stored = RecordWith(probe, d =>
        {
            // The full time lies two hours in the past, so all three missing hearts are due and 7
            // becomes 10.
            d.Heart = 7;
            d.HeartFullTime = CoreTestSupport.Start.AddHours(-2);
            d.Coin = 345;
        });
        var host = CoreTestSupport.DataHost(stored);

        var manager = GameDataManager.Instance!;

        Assert.False(manager.FirstTimeLogIn);
        Assert.Equal((10, 345), (manager.UserData.Heart, manager.UserData.Coin));
    }

    /// <summary>
    /// 42 hearts are cut to the limit of 10; the short booster list keeps its 9 and is filled up
    /// with the default count of 1.
    /// </summary>
    [Fact]
    public void An_edited_record_with_values_out_of_range_is_repaired_with_a_warning()
    {
        var host = CoreTestSupport.DataHost("{\"Heart\":42,\"BoosterCount\":[9]}");

        var data = GameDataManager.Instance!.UserData;

        Assert.Equal(10, data.Heart);
        Assert.Equal([9, 1, 1], data.BoosterCount);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.StartsWith("[GameDataManager] The saved player record was repaired", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_from_the_menu_saves_the_record_and_takes_no_heart_and_coming_back_reloads_it()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        manager.UserData.AddCoin(55);
        // Kept because the return swaps manager.UserData for a newly loaded object; a reference
        // held across a trip goes stale.
        var before = manager.UserData;

        host.Focus(false);

        var json = before.ToJson();
        Assert.Equal(json, StoredText(host));
        Assert.Equal(10, before.Heart);
        Assert.Contains("Game focus changed: False", host.Log.Messages(LogLevel.Info));
        Assert.Contains("JSON SAVED\n" + json, host.Log.Messages(LogLevel.Info));
        Assert.True(((MemoryPreferenceStore)host.Preferences).SaveCount > 0);

        host.Focus(true);

        Assert.NotSame(before, manager.UserData);
        Assert.Equal((255, 10), (manager.UserData.Coin, manager.UserData.Heart));
        Assert.Contains("Game focus changed: True", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A trip may be reported by focus, by pause or by both, in either order. The heart counts add
    /// the edges: 1 drops to 0, 0 has nothing to take, and 10 starts from a full set.
    /// </summary>
    public static TheoryData<int, string, string> TripTable => new()
    {
        // hearts before the trip, moments reported on leaving, moments reported on coming back
        { 5, "focus", "focus" },
        { 5, "pause", "pause" },
        { 5, "focus pause", "pause focus" },
        { 5, "pause focus", "focus pause" },
        { 1, "focus pause", "pause focus" },
        { 1, "pause", "pause" },
        { 10, "focus pause", "focus pause" },
        { 0, "focus pause", "pause focus" },
    };

    [Theory]
    [MemberData(nameof(TripTable))]
    public void One_trip_away_during_a_level_takes_at_most_one_heart_and_gives_it_back_on_return(
        int hearts, string leaving, string returning)
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        // The current count was reached 100 s ago: no refill is due during the test.
        var fullTime = CoreTestSupport.Start.AddSeconds(((10 - hearts) * 1800) - 100);
        // For 5 hearts the full time is 5 * 1800 - 100 = 8900 s after the start. Leaving stores 4
        // hearts and 10700 s; returning restores 5 and 8900 s, however many reports the trip had.
        manager.UserData.Heart = hearts;
        manager.UserData.HeartFullTime = fullTime;
        host.Step();
        var clockBefore = manager.UserData.HeartFullTime;

        foreach (var moment in leaving.Split(' '))
        {
            if (moment == "focus") { host.Focus(false); } else { host.Pause(true); }
        }

        var stored = Stored(host);
        Assert.Equal(Math.Max(0, hearts - 1), stored.Heart);
        // At 0 there is no heart to take, and at 10 the full time is already 100 s past, so
        // neither is held to the 1800 s shift.
        if (hearts is > 0 and < 10)
        {
            Assert.Equal(clockBefore.AddSeconds(1800), stored.HeartFullTime);
        }

        foreach (var moment in returning.Split(' '))
        {
            if (moment == "focus") { host.Focus(true); } else { host.Pause(false); }
        }

        Assert.Equal(hearts, manager.UserData.Heart);
        Assert.Equal(clockBefore, manager.UserData.HeartFullTime);
    }

    /// <summary>
    /// The trip outlasts the 1700 s to the sixth heart. Of the 8900 s to full, 6900 s remain after
    /// 2000 s, which means four hearts still missing, so 6 are held. The full time must come back
    /// unchanged, or the taken heart would delay later refills.
    /// </summary>
    [Fact]
    public void The_refill_clock_runs_on_during_a_trip_as_if_there_had_been_none()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        host.Step();
        // Five hearts, the sixth due in 1700 s.
        var fullTime = host.Clock.Now.AddSeconds((5 * 1800) - 100);
        manager.UserData.Heart = 5;
        manager.UserData.HeartFullTime = fullTime;

        host.Pause(true);
        host.Focus(false);
        host.Clock.AdvanceSeconds(2000);
        host.Focus(true);
        host.Pause(false);

        Assert.Equal((6, fullTime), (manager.UserData.Heart, manager.UserData.HeartFullTime));
    }

    /// <summary>
    /// The level is changed only in memory, so reading 12 after the return shows that the pause
    /// stored it before the reload.
    /// </summary>
    [Fact]
    public void Pausing_is_logged_and_saves_the_record()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        manager.UserData.CurrentLevel = 12;

        host.Pause(true);
        host.Pause(false);

        Assert.Equal(12, Stored(host).CurrentLevel);
        Assert.Equal(12, manager.UserData.CurrentLevel);
        Assert.Equal(
            ["Game pause status changed: True", "Game pause status changed: False"],
            host.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Game pause", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first 0.2 s end before the heart is due. The next 1.5 s leave room for a check that runs
    /// only once a second.
    /// </summary>
    [Fact]
    public void Hearts_refill_about_once_a_second_while_the_game_runs()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        host.Step();
        manager.UserData.Heart = 9;
        // The missing heart is due 0.25 s from now.
        manager.UserData.HeartFullTime = host.Clock.Now.AddSeconds(0.25);

        host.RunSeconds(0.2);
        Assert.Equal(9, manager.UserData.Heart);
        host.RunSeconds(1.5);
        Assert.Equal(10, manager.UserData.Heart);
    }

    /// <summary>
    /// Two different coin values separate the two saves: 1 is stored by disabling, 2 only by
    /// quitting.
    /// </summary>
    [Fact]
    public void Disabling_the_manager_or_quitting_saves_the_record()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        manager.UserData.Coin = 1;

        manager.Enabled = false;
        Assert.Equal(1, Stored(host).Coin);

        manager.Enabled = true;
        manager.UserData.Coin = 2;
        host.Quit();

        Assert.Equal(2, Stored(host).Coin);
        Assert.Null(GameDataManager.Instance);
    }

    [Theory]
    [InlineData(GameResult.GameWin, 0.75f)]
    [InlineData(GameResult.GameOverTimeUp, 0f)]
    [InlineData(GameResult.GameOverNoMove, 0f)]
    public void The_end_of_a_level_is_saved_when_it_is_announced(GameResult result, float delaySeconds)
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        host.Step();
        manager.UserData.UseBooster(BoosterType.Hammer);

        // The result travels as an int with the delay as second argument. The wait goes 0.1 s past
        // the delay, so a win is checked after 0.85 s.
        host.Engine.Events.Emit(EventName.FinishGame, (int)result, delaySeconds);
        host.RunSeconds(delaySeconds + 0.1);

        Assert.Equal(0, Stored(host).BoosterCount[(int)BoosterType.Hammer]);
    }

    /// <summary>
    /// The level rises inside Update and the store is checked after that one Step, with no focus
    /// change, event or SaveNow to cause the save.
    /// </summary>
    [Fact]
    public void A_win_that_moves_the_level_on_is_saved_in_the_same_frame()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        host.Step();
        var probe = new GameObject(host.Engine, "Winner");
        probe.AddComponent<LevelUpOnUpdate>();

        host.Step();

        Assert.Equal(2, manager.UserData.CurrentLevel);
        Assert.Equal(2, Stored(host).CurrentLevel);
    }

    /// <summary>Wins the level during its first update, as the game controller does.</summary>
    private sealed class LevelUpOnUpdate : Behaviour
    {
        /// <summary>
        /// Set before LevelUp, so that later frames do not raise the level again.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (!_done)
            {
                _done = true;
                GameDataManager.Instance!.UserData.LevelUp();
            }
        }
    }

    /// <summary>
    /// No frame is stepped between the spend and the check, so SaveNow has to write before it
    /// returns.
    /// </summary>
    [Fact]
    public void A_spend_outside_a_level_is_stored_at_once_by_SaveNow()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        manager.UserData.RemoveCoin(150);

        Assert.True(manager.SaveNow());

        Assert.Equal(50, Stored(host).Coin);
    }

    /// <summary>
    /// SaveNow and the focus loss fail for the same reason and log one error; the pause fails for a
    /// new reason and logs a second. The player gets one notice in all. Both returns keep the live
    /// record, so the coins go 200, 205, 210 and do not fall back.
    /// </summary>
    [Fact]
    public void A_record_that_cannot_be_written_is_logged_once_per_failure_told_once_and_play_goes_on_in_memory()
    {
        var store = new FailingPreferenceStore();
        var host = CoreTestSupport.DataHost(preferences: store);
        var manager = GameDataManager.Instance!;
        var notices = new List<string?>();
        host.Engine.Events.Listen(EventName.OpenNotice, notices, () => notices.Add(host.Engine.Events.GetString(EventName.OpenNotice)));
        store.Failure = "No space left on device.";

        manager.UserData.AddCoin(5);
        Assert.False(manager.SaveNow());
        host.Focus(false);
        host.Focus(true);
        store.Failure = "Access to the path is denied.";
        manager.UserData.AddCoin(5);
        host.Pause(true);
        host.Pause(false);

        Assert.Equal(210, manager.UserData.Coin);
        Assert.Equal(["Your progress could not be saved: No space left on device."], notices);
        Assert.Equal(2, host.Log.Messages(LogLevel.Error).Count());
        Assert.Single(host.Log.Messages(LogLevel.Error), m => m.Contains("No space left", StringComparison.Ordinal));
        Assert.Equal(0, host.Engine.UnhandledErrorCount);

        store.Failure = null;
        Assert.True(manager.SaveNow());
        // The failed attempts added nothing to this count, so the first success makes it 1.
        Assert.Equal(1, store.Written);
        Assert.Equal(210, Stored(host).Coin);
        Assert.Contains("[GameDataManager] The player record is saved again.", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The record is saved first because the return reloads from the store. 5400 s to full less the
    /// 3600 s that pass leave 1800 s, one missing heart, so 7 becomes 9.
    /// </summary>
    [Theory]
    [InlineData("focus")]
    [InlineData("resume")]
    public void A_return_that_follows_no_departure_still_reloads_the_record_and_refills(string moment)
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        manager.UserData.Heart = 7;
        manager.UserData.HeartFullTime = host.Clock.Now.AddSeconds(3 * 1800);
        manager.SaveNow();
        var before = manager.UserData;
        host.Clock.AdvanceSeconds(2 * 1800);

        if (moment == "focus") { host.Focus(true); } else { host.Pause(false); }

        Assert.NotSame(before, manager.UserData);
        Assert.Equal(9, manager.UserData.Heart);
    }

    /// <summary>Five hearts during a level, the sixth due in 1700 s.</summary>
    private static (HeadlessHost Host, GameDataManager Manager) InALevelWithFiveHearts()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        manager.UserData.Heart = 5;
        manager.UserData.HeartFullTime = host.Clock.Now.AddSeconds((5 * 1800) - 100);
        host.Step();
        return (host, manager);
    }

    /// <summary>
    /// The trip stores 4 hearts and the returns do not write, so the store stays at 4 while the
    /// live record holds 5. Further returns must end at 5 again and not climb to 6 or 7. After
    /// SaveNow the store holds 5, with no taken heart left to return.
    /// </summary>
    [Fact]
    public void A_second_return_report_after_a_trip_gives_back_the_one_heart_and_no_more()
    {
        var (host, manager) = InALevelWithFiveHearts();

        host.Focus(false);
        host.Focus(true);
        host.Pause(false);
        host.Focus(true);

        Assert.Equal(5, manager.UserData.Heart);
        Assert.Equal(4, Stored(host).Heart);

        // Once the live record is stored, a later return has nothing more to give back.
        manager.SaveNow();
        host.Focus(true);
        Assert.Equal((5, 5), (manager.UserData.Heart, Stored(host).Heart));
    }

    /// <summary>
    /// The sixth heart is due after 1700 s, within the 1800 s wait, and the 1.5 s run lets the
    /// once-a-second refill see it. The heart of the first trip is settled by then, so the trip
    /// from the menu must neither take it nor give it again.
    /// </summary>
    [Fact]
    public void A_heart_refilled_after_a_trip_is_not_taken_back_by_a_later_trip_from_the_menu()
    {
        var (host, manager) = InALevelWithFiveHearts();
        host.Focus(false);
        host.Focus(true);
        host.Engine.Scenes.LoadScene(NameConstants.MainMenuScene);
        host.Clock.AdvanceSeconds(1800);
        host.RunSeconds(1.5);
        Assert.Equal(6, manager.UserData.Heart);

        host.Focus(false);
        host.Focus(true);

        Assert.Equal(6, manager.UserData.Heart);
    }

    /// <summary>
    /// The stored 9 and the live 10 differ so that both faults would show: a save of the live
    /// record would turn the store to 10, and a reload would turn the live record back to 9.
    /// </summary>
    [Fact]
    public void A_discarded_second_data_manager_never_loads_nor_saves()
    {
        var host = CoreTestSupport.DataHost();
        var manager = GameDataManager.Instance!;
        manager.UserData.Coin = 9;
        manager.SaveNow();
        manager.UserData.Coin = 10;

        var second = host.Engine.Instantiate(host.Engine.LoadResource("Managers/GameDataManager")!);
        var copy = second.GetComponent<GameDataManager>()!;
        host.Step(2);

        Assert.False(copy.Initialized);
        Assert.Same(manager, GameDataManager.Instance);
        Assert.Equal(9, Stored(host).Coin);
        Assert.Equal(10, manager.UserData.Coin);
    }
}
