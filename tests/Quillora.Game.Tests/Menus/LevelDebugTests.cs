/*
 * Checks the level-stepping widget on a menu started through MenuRig: hidden in an ordinary run,
 * shown once developer tools are switched on by call or by stored preference. Menu hands its
 * arrange action to the rig, which runs it before the first scene loads, so the switch is already
 * set when the widget appears. The tests then press the buttons and compare the stored level with
 * the text.
 */
using Quillora.Engine.Testing;
using Quillora.UI;

namespace Quillora.Game.Tests.Menus;

public class LevelDebugTests
{
    private static (MenuRig Rig, LevelDebug Widget) Menu(int level, Action<HeadlessHost>? arrange = null)
    {
        var rig = new MenuRig(MenuRig.NewRecord(level: level), arrange);
        // The search includes inactive objects because the widget hides itself in an ordinary run;
        // Single throws unless exactly one exists.
        return (rig, rig.Engine.FindObjectsOfType<LevelDebug>(includeInactive: true).Single());
    }

    [Fact]
    public void The_widget_hides_itself_in_a_player_s_run()
    {
        var (_, widget) = Menu(3);

        Assert.False(widget.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "-", 1)]
    [InlineData(2, "-", 1)]
    [InlineData(2, "- -", 1)]
    [InlineData(29, "+", 30)]
    [InlineData(5, "+ + -", 6)]
    public void In_a_developer_run_the_widget_steps_the_level_never_below_1(int level, string presses, int expected)
    {
        var (rig, widget) = Menu(level, h => DeveloperTools.Enable(h.Engine));
        Assert.True(widget.GameObject.ActiveSelf);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), widget.textLevel!.Text);

        // From 5, "+ + -" goes 6, 7, 6; from 2, "- -" goes to 1 and stays there.
        foreach (var press in presses.Split(' '))
        {
            rig.Host.Click(press == "+" ? widget.btnAdd! : widget.btnSub!);
        }

        Assert.Equal(expected, rig.Data.CurrentLevel);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), widget.textLevel.Text);
        // The widget's buttons play no click sound.
        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void The_developer_preference_shows_the_widget_and_showing_it_again_shows_the_current_level()
    {
        var (rig, widget) = Menu(4, h => h.Preferences.SetString(DeveloperTools.PreferenceKey, DeveloperTools.On));
        Assert.True(widget.GameObject.ActiveSelf);

        rig.Data.CurrentLevel = 12;
        // Hiding and showing again is what makes the widget read the level anew.
        widget.GameObject.SetActive(false);
        widget.GameObject.SetActive(true);

        Assert.Equal("12", widget.textLevel!.Text);
    }
}
