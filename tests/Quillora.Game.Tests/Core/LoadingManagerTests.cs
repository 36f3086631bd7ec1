/*
 * Checks the loading screen and the start-up routine by stepping a headless engine frame by frame
 * and reading the bar, the screen's visibility and the active scene. The first class starts in an
 * unrelated scene, so that only the load a test asks for moves the bar. The second lets the
 * routine run from the loading scene, or from another scene to show that it then does nothing.
 * Stored data passed to the host decides whether a launch counts as the first, and a disabled ad
 * manager holds the first launch back.
 */
using Ads;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;

namespace Quillora.Game.Tests.Core;

public class LoadingManagerTests
{
    private const string Target = "Target";

    /// <summary>
    /// Returns a host whose start-up routine has already ended. "Elsewhere" must be active before
    /// the manager is fetched, otherwise the routine could load the menu and move the bar during
    /// the test.
    /// </summary>
    private static (HeadlessHost Host, LoadingManager Loading) LoadingHost()
    {
        var host = CoreTestSupport.GameHost();
        host.Engine.Scenes.Register(Target, _ => { });
        host.Engine.Scenes.Register("Elsewhere", _ => { });
        host.Engine.Scenes.LoadScene("Elsewhere");
        var loading = LoadingManager.Instance!;

        // Let the start-up routine (which loads nothing outside the "Loading" scene) run to its end.
        host.Step(3);
        return (host, loading);
    }

    /// <summary>
    /// Samples after each step, so entry 0 is the state at the end of the first frame. Rounding to
    /// four decimals absorbs the float error that repeated additions of 0.06 build up.
    /// </summary>
    private static List<(float Bar, bool Shown)> Frames(HeadlessHost host, LoadingManager loading, int count)
    {
        var frames = new List<(float, bool)>();
        for (var i = 0; i < count; i++)
        {
            host.Step();
            frames.Add((MathF.Round(loading.Progress, 4), loading.LoadingActive));
        }

        return frames;
    }

    /// <summary>
    /// Five steps of 0.06 fill the remaining 0.3, so the bar ends at exactly 1. The full bar stays
    /// visible for one frame before the screen goes, which makes 3 + 5 + 1 = 9 frames.
    /// </summary>
    [Fact]
    public void A_scene_load_follows_the_progress_up_to_0_7_then_steps_0_06_five_times_and_hides_the_screen()
    {
        var (host, loading) = LoadingHost();
        host.Engine.Scenes.LoadFrames = 3;
        var calls = new List<bool>();

        // The callback records the screen's state at the moment it runs. The single false expected
        // below therefore proves both that it ran once and that the screen was hidden before it.
        loading.LoadSceneAsync(Target, () => calls.Add(loading.LoadingActive), true);

        Assert.True(loading.LoadingActive);
        Assert.Equal(0f, loading.Progress);
        Assert.Equal(
            [(0.3f, true), (0.6f, true), (0.7f, true), (0.76f, true), (0.82f, true), (0.88f, true), (0.94f, true), (1f, true), (1f, false)],
            Frames(host, loading, 9));
        Assert.Equal([false], calls);
        Assert.Equal(Target, host.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// With no frames spent loading, the first frame already shows 0.7 + 0.06 = 0.76. Five steps
    /// and the hiding frame make six.
    /// </summary>
    [Fact]
    public void A_load_found_done_at_once_takes_six_frames_in_all()
    {
        var (host, loading) = LoadingHost();
        host.Engine.Scenes.LoadFrames = 0;
        var called = 0;

        loading.LoadSceneAsync(Target, () => called++, false);

        Assert.Equal(
            [(0.76f, true), (0.82f, true), (0.88f, true), (0.94f, true), (1f, true), (1f, false)],
            Frames(host, loading, 6));
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Ten samples end just before the 0.06 steps begin. The last entry proves that the cap is
    /// reached, the check over the whole list that it is not passed.
    /// </summary>
    [Fact]
    public void A_progress_above_0_7_shows_as_0_7_until_the_load_is_done()
    {
        var (host, loading) = LoadingHost();
        host.Engine.Scenes.LoadFrames = 10;

        loading.LoadSceneAsync(Target, null, true);
        var frames = Frames(host, loading, 10);

        Assert.Equal(0.7f, frames[^1].Bar);
        Assert.All(frames, f => Assert.True(f.Bar <= 0.7f));
    }

    /// <summary>
    /// The first load runs to its end only to leave the bar at 1. The second call has to empty it
    /// before returning, because no frame is stepped before the assertions.
    /// </summary>
    [Fact]
    public void Starting_a_load_from_scratch_empties_a_full_bar_first()
    {
        var (host, loading) = LoadingHost();
        loading.LoadSceneAsync(Target, null, true);
        host.StepUntil(() => !loading.LoadingActive, 50);
        Assert.Equal(1f, loading.Progress);

        loading.LoadSceneAsync(Target, null, true);

        Assert.Equal(0f, loading.Progress);
        Assert.True(loading.LoadingActive);
    }

    /// <summary>
    /// The failure is handled inside the manager: it logs an error and lets no exception reach the
    /// engine. A caller that relies on the callback is not told, and the screen stays up.
    /// </summary>
    [Fact]
    public void A_scene_that_cannot_be_loaded_leaves_the_screen_shown_without_the_callback()
    {
        var (host, loading) = LoadingHost();
        var called = false;

        loading.LoadSceneAsync("NoSuchScene", () => called = true, false);
        host.Step(10);

        Assert.True(loading.LoadingActive);
        Assert.False(called);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("[LoadingManager] Scene 'NoSuchScene' could not be loaded", StringComparison.Ordinal));
        Assert.Equal(0, host.Engine.UnhandledErrorCount);
    }

    [Fact]
    public void The_loading_manager_sets_60_frames_a_second_and_its_screen_can_be_shown_and_hidden()
    {
        var (host, loading) = LoadingHost();

        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
        loading.Active(false);
        Assert.False(loading.LoadingActive);
        loading.Active(true);
        Assert.True(loading.LoadingActive);

        // A high sort order draws the loading canvas above canvases with lower ones. The
        // horizontal fill is what lets a progress from 0 to 1 show as a growing bar.
        var canvas = loading.loadingCanvas!.GetComponent<Canvas>()!;
        Assert.True(canvas.SortOrder >= 100);
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal), (loading.loadingProgress!.Type, loading.loadingProgress.FillMethod));
    }

    /// <summary>
    /// The centre of the screen stands for the whole area. While the screen is shown, the UI claims
    /// that point, so a press there does not reach what lies behind.
    /// </summary>
    [Fact]
    public void The_loading_screen_covers_the_screen_and_takes_presses_while_shown()
    {
        var (host, loading) = LoadingHost();
        var centre = new System.Numerics.Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f);

        Assert.True(host.Engine.UI.IsPointerOverUI(centre));
        loading.Active(false);
        Assert.False(host.Engine.UI.IsPointerOverUI(centre));
    }
}

public class StartUpTests
{
    /// <summary>
    /// A default record in its stored form. Its values do not matter here: having any record at
    /// start makes the launch a later one, so FirstTimeLogIn is false and the ad service is not
    /// waited for.
    /// </summary>
    private static readonly string LaterLaunchRecord = new UserData(new ManualDateClock(CoreTestSupport.Start)).ToJson();

    /// <summary>Places an ad manager that stays uninitialised until the test enables it.</summary>
    private static GoogleAdmobManager SlowAdService()
    {
        // Tests place this object before the loading manager exists, so that the singleton finds
        // it and does not create a working one from the template. Disabling it in the same frame
        // keeps its initialisation from running.
        var ads = new GameObject("Ads").AddComponent<GoogleAdmobManager>();
        ads.Enabled = false;
        return ads;
    }

    [Fact]
    public void A_later_launch_starts_loading_the_menu_on_the_first_frame()
    {
        var host = CoreTestSupport.GameHost(LaterLaunchRecord);
        host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);

        // Started in frame 1, a load of three frames is committed in frame 5.
        host.Step(4);
        Assert.Equal("Loading", host.Engine.Scenes.ActiveScene.Name);
        host.Step();

        Assert.Equal(NameConstants.MainMenuScene, host.Engine.Scenes.ActiveScene.Name);
        Assert.False(GameDataManager.Instance!.FirstTimeLogIn);
    }

    /// <summary>
    /// Both the bar and the scene are checked in each of 40 frames, so a load that began early
    /// would fail at the frame where it showed.
    /// </summary>
    [Fact]
    public void The_first_launch_waits_on_an_empty_bar_until_the_ad_service_is_initialised()
    {
        var host = CoreTestSupport.GameHost();
        var ads = SlowAdService();
        host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);
        var loading = LoadingManager.Instance!;

        for (var i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal((0f, "Loading"), (loading.Progress, host.Engine.Scenes.ActiveScene.Name));
        }

        ads.Enabled = true;
        // Seven frames is two more than the five a later launch needs, one for each of the ad
        // client's reports.
        var frames = host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene, 20);

        Assert.True(GameDataManager.Instance!.FirstTimeLogIn);

        // The ad client's two reports (started, consent) each reach the service a frame later.
        Assert.Equal(7, frames);
        Assert.True(ads.IsInitialized);
    }

    /// <summary>
    /// The ad manager is never enabled here, so only the time limit can end the wait. The check at
    /// 9.9 seconds shows that the routine does not give up early, and the 30 frames after it cover
    /// the last tenth of a second and the load itself.
    /// </summary>
    [Fact]
    public void The_first_launch_waits_at_most_ten_seconds_for_the_ad_service()
    {
        var host = CoreTestSupport.GameHost();
        SlowAdService();
        host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);

        host.RunSeconds(9.9);
        Assert.Equal("Loading", host.Engine.Scenes.ActiveScene.Name);

        host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene, 30);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.StartsWith("[LoadingManager] The ad service did not report", StringComparison.Ordinal));
    }

    /// <summary>
    /// Eleven seconds goes past the ten-second limit, so a routine that was merely waiting would
    /// have loaded the menu by then. The bar stays at 0.6 because it is emptied only when a load or
    /// the wait in the loading scene begins.
    /// </summary>
    [Fact]
    public void Started_in_another_scene_the_routine_loads_nothing_and_the_bar_keeps_its_value()
    {
        var host = CoreTestSupport.GameHost();
        host.Engine.Scenes.Register("Workshop", _ => { });
        host.Engine.Scenes.LoadScene("Workshop");
        SlowAdService();
        var loading = LoadingManager.Instance!;

        host.RunSeconds(11);

        Assert.Equal("Workshop", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0.6f, loading.Progress, 4);
        Assert.True(loading.LoadingActive);
    }

    /// <summary>
    /// The comparison covers order as well as names, so changing the order in which the managers
    /// are created breaks this test. They sit in the persistent scene, which is why loading the
    /// menu does not remove them.
    /// </summary>
    [Fact]
    public void The_loading_scene_starts_every_manager()
    {
        var host = CoreTestSupport.GameHost(LaterLaunchRecord);
        host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);

        var roots = host.Engine.Scenes.PersistentScene.RootObjects.Select(r => r.Name).ToList();

        Assert.Equal(
            ["Quillora.LoadingManager (Singleton)", "Quillora.GameDataManager (Singleton)", "AudioClipManager (Singleton)",
             "FirebaseManager (Singleton)", "Ads.GoogleAdmobManager (Singleton)"],
            roots);
        Assert.True(LoadingManager.Instance!.LoadingActive);
    }
}
