/*
 * Checks the dashed outlines of the end windows: how fast they crawl, that they pause while
 * hidden, and that they give way to the notice. The crawl is measured as the change of DashOffset
 * over a set time. The hiding follows OpenNotice and CloseNotice on the bus, tested first with
 * OutlineHelper on a bare object and then with the disc of the real lose window.
 */
using Quillora.Engine.Ads;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

public class WindowOutlineTests
{
    /// <summary>The lose window's disc moves a quarter period every 0.2 s, the win window's frame every 0.1 s.</summary>
    [Theory]
    [InlineData("lose", 1.25f)]
    [InlineData("win", 2.5f)]
    public void The_dashes_crawl_while_the_window_shows_stop_when_it_hides_and_go_on_from_there(string window, float periodsPerSecond)
    {
        var rig = new EndWindowRig();
        UIWindowBase screen = window == "lose" ? rig.Lose : rig.Win;
        var outline = window == "lose" ? rig.Lose.outline! : rig.Win.rect!;
        void Open()
        {
            if (window == "lose")
            {
                rig.OpenLose(timeUp: true);
            }
            else
            {
                rig.OpenWin();
            }
        }

        Open();
        var first = outline.DashOffset;
        rig.Host.RunSeconds(1.0);
        // A quarter period every 0.2 s makes 0.25 / 0.2 = 1.25 periods per second, and every 0.1 s
        // makes 2.5. The offset must not wrap at 1, or this difference would be wrong.
        Assert.Equal(periodsPerSecond, outline.DashOffset - first, 3);

        screen.Close();
        rig.Host.StepUntil(() => screen.State == ScreenState.Hidden, 60, "closed");
        var stopped = outline.DashOffset;
        rig.Host.RunSeconds(1.0);
        Assert.Equal(stopped, outline.DashOffset);

        Open();
        var again = outline.DashOffset;
        // Opening takes some time in which the dashes may already move, so up to half a second of
        // crawl is allowed. A restart from zero would fall below the range.
        Assert.InRange(again, stopped, stopped + periodsPerSecond * 0.5f);
        rig.Host.RunSeconds(0.5);
        Assert.Equal(periodsPerSecond * 0.5f, outline.DashOffset - again, 3);
    }

    /// <summary>Notice events in order ("open", "close") from a start state; the object's state after them.</summary>
    [Theory]
    [InlineData(true, "open", false)]
    [InlineData(true, "open close", true)]
    [InlineData(true, "open open close", true)]
    [InlineData(true, "open close open", false)]
    [InlineData(false, "close", true)]
    [InlineData(false, "", false)]
    public void The_outline_hider_hides_its_object_on_every_notice_and_shows_it_when_the_notice_is_confirmed(bool startsShown, string events, bool shown)
    {
        var rig = new EndWindowRig();
        var outline = UIKit.Child(rig.Frame.Transform, "Outline");
        outline.AddComponent<OutlineHelper>();
        // Steps once while the object is still active, so the helper can start before SetActive
        // may turn it off. The row that begins hidden needs it to hear "close" all the same.
        rig.Host.Step();
        outline.SetActive(startsShown);

        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Notices are not counted: after "open open close" one close is enough to show the
            // object again.
            rig.Events.Emit(e == "open" ? EventName.OpenNotice : EventName.CloseNotice, e == "open" ? "Not enough coins" : null);
        }

        Assert.Equal(shown, outline.ActiveSelf);
    }

    [Fact]
    public void The_lose_windows_disc_hides_under_the_ad_notice_and_comes_back_when_it_is_confirmed()
    {
        var rig = new EndWindowRig();
        rig.OpenLose(timeUp: true);
        var disc = rig.Lose.outline!.GameObject;

        rig.Press(rig.Lose.btnKeepPlaying!);
        rig.CloseEarly();
        // Checked before the notice has finished opening, so the disc must hide as soon as the
        // notice is asked for.
        Assert.False(disc.ActiveSelf);

        rig.Host.StepUntil(() => rig.Notice.State == ScreenState.Open, 60, "notice open");
        rig.Press(rig.Notice.btnConfirm!);
        Assert.True(disc.ActiveSelf);
        Assert.Equal(0, rig.Shows(AdFormat.Interstitial));
    }
}
