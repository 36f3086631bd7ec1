/*
 * Checks what the game panel displays: level, countdown, coins and hearts. The first test builds
 * the panel by hand from a template; the others use BarRig and drive it through TimeLeft, host
 * steps or direct calls on the display. Labels and objects are looked up by game object name, so
 * renaming one in the panel breaks these tests. The player's data comes from the GameDataManager
 * singleton and is read after the rig has been created.
 */
using Quillora.Engine;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Bar;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

public class DisplayTests
{
    /// <summary>
    /// Inactive labels are searched too, and Single throws if the name is missing or used by two
    /// labels.
    /// </summary>
    private static Label LabelNamed(GameObject screen, string name) =>
        screen.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.GameObject.Name == name);

    /// <summary>
    /// First and not Single, because one object can carry several UI elements and would then match
    /// more than once.
    /// </summary>
    private static GameObject ObjectNamed(GameObject screen, string name) =>
        screen.GetComponentsInChildren<UIElement>(includeInactive: true).First(e => e.GameObject.Name == name).GameObject;

    [Fact]
    public void TheScreenShowsTheLevelAndItsFullTimeFromTheFirstFrame()
    {
        var host = new Engine.Testing.HeadlessHost();
        var assets = GameBootstrap.Install(host.Engine, new GameContent(string.Empty));
        // The 7 and the 120 are what the labels must show: "Level 7", and 120 seconds as 02:00.
        // They are set before the panel is shown.
        assets.GameParams.SetData(7, "3|3|3|2|120");
        var context = new GameScreenContext(assets, new Quillora.MainGame.LevelOutcome(), new Quillora.MainGame.ArrivalLedger(), null);
        var frame = UIFrame.Create(host.Engine, new UISettings { ScreenTemplates = [UIMainGamePanel.Template(context)] });
        frame.ShowPanel(ScreenIds.UIMainGamePanel);
        var screen = frame.GetScreen(ScreenIds.UIMainGamePanel)!.GameObject;
        host.Step();
        Assert.Equal("Level 7", LabelNamed(screen, "Level").Text);
        Assert.Equal("02:00", LabelNamed(screen, "TimeText").Text);
        Assert.All(screen.GetComponentsInChildren<UIElement>(includeInactive: true), e => Assert.Equal(5, e.GameObject.Layer));
        Assert.Equal(5, screen.GetComponentInChildren<UIMainGamePanel>()!.places.Count);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 125.2 becomes 125, which is 2 x 60 + 5, so 02:05. Values
    /// below zero show as 00:00, and minutes run on past an hour: 6000 / 60 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(-1f, "00:00")]
    [InlineData(30f, "00:30")]
    [InlineData(125.2f, "02:05")]
    [InlineData(3599f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void TheCountdownShowsWholeSecondsLeft(float secondsLeft, string shown)
    {
        var rig = new BarRig();
        rig.TimeLeft(secondsLeft);
        Assert.Equal(shown, LabelNamed(rig.Screen, "TimeText").Text);
        Assert.Equal(secondsLeft <= 0f, rig.Panel.TimeOver);
    }

    [Fact]
    public void HeartsShowTheirCountOrWithNoneTheTimeToTheNextOne()
    {
        var rig = new BarRig();
        var data = GameDataManager.Instance!.UserData;
        data.Coin = 345;
        rig.Host.Step();
        Assert.Equal("345", LabelNamed(rig.Screen, "CoinText").Text);
        Assert.Equal("10", LabelNamed(rig.Screen, "HeartText").Text);
        Assert.True(ObjectNamed(rig.Screen, "HeartNormal").ActiveSelf);
        Assert.False(ObjectNamed(rig.Screen, "HeartOnCd").ActiveSelf);
        Assert.Equal(string.Empty, LabelNamed(rig.Screen, "HeartCdText").Text);

        // The data starts with 10 hearts, so ten uses bring it to none and swap the normal heart
        // for the cooldown one.
        for (var i = 0; i < 10; i++)
        {
            data.UseHeart();
        }

        // The readings fall at 0.5 s and 1.5 s, half a second away from a change of the whole
        // second, so small timing differences cannot tip them.
        rig.Host.RunSeconds(0.5);
        Assert.False(ObjectNamed(rig.Screen, "HeartNormal").ActiveSelf);
        Assert.True(ObjectNamed(rig.Screen, "HeartOnCd").ActiveSelf);
        Assert.Equal("30:00", LabelNamed(rig.Screen, "HeartCdText").Text);
        rig.Host.RunSeconds(1.0);
        Assert.Equal("29:59", LabelNamed(rig.Screen, "HeartCdText").Text);
    }

    [Fact]
    public void ASteadyDisplayMakesNoGarbageAndACountdownValueShownBeforeIsNotRebuilt()
    {
        var rig = new BarRig();
        var display = rig.Screen.GetComponentInChildren<UIMainGameDisplay>()!;
        var data = GameDataManager.Instance!.UserData;
        for (var i = 0; i < 10; i++)
        {
            data.UseHeart();
        }

        // Shows 30 and 29 once before measuring, so the texts for both values have already been
        // built.
        rig.TimeLeft(30f);
        rig.TimeLeft(29f);
        rig.Host.Step();
        var heartCd = LabelNamed(rig.Screen, "HeartCdText").Text;

        // The counter covers this thread only. Nothing that allocates, such as an assertion or a
        // lambda, may be put between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            display.UpdateResourceUI();
            // The value alternates between 30 and 29 whole seconds, so the text changes on each
            // call and cannot pass by being left alone. The last pass, i = 99, is odd and leaves
            // 00:29.
            display.ShowSecondsLeft(i % 2 == 0 ? 30.4f : 29.9f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("00:29", LabelNamed(rig.Screen, "TimeText").Text);
        Assert.Equal(heartCd, LabelNamed(rig.Screen, "HeartCdText").Text);
        Assert.Equal(Utilities.FormatSeconds(data.GetHeartCdTime()), heartCd);
    }
}
