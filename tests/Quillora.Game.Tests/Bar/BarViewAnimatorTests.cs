/*
 * Checks the timing of a bar view's show, hide and face animations. ViewRig instantiates one view
 * from its template under a canvas in a headless engine, and nothing moves until the test steps
 * the host. Activating the view starts its show and draws the first face; PlayHideAnimation starts
 * the hide. Times are tested by stopping just before and just after the expected moment, and faces
 * are made predictable with ScriptedRandom.
 */
using System.Numerics;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.Bar;

public class BarViewAnimatorTests
{
    /// <summary>
    /// The view stays inactive after construction, so a test can look at the template's own state
    /// before calling Show.
    /// </summary>
    private sealed class ViewRig
    {
        public ViewRig(IRandom? random = null)
        {
            Host = new HeadlessHost(random: random);
            var canvas = new GameObject(Host.Engine, "Canvas") { Layer = 5 };
            canvas.AddComponent<Canvas>();
            View = Host.Engine.Instantiate(BarViewTemplates.Create(BlockType.B, 3), canvas.Transform);
            Animator = View.GetComponent<UIBlockStackAnimator>()!;
            Skeleton = View.GetComponent<SkeletonAnimation>()!;
        }

        public HeadlessHost Host { get; }

        public GameObject View { get; }

        public UIBlockStackAnimator Animator { get; }

        public SkeletonAnimation Skeleton { get; }

        public void Show(Action? onShown = null)
        {
            View.SetActive(true);
            // Set after activation but before any frame is stepped, so the hook is in place well
            // before the show can end.
            Animator.OnShowComplete = onShown;
        }
    }

    [Fact]
    public void TheTemplateCarriesTheAgreedSpriteKeysOnTheUiLayer()
    {
        var rig = new ViewRig();
        // The view is still inactive here, so inactive children must be asked for. The order of
        // the result counts: body image first, face image second.
        var images = rig.View.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.Equal("block_3_1", images[0].Sprite);
        Assert.StartsWith("face_", images[1].Sprite, StringComparison.Ordinal);
        Assert.All(rig.View.GetComponentsInChildren<UIElement>(includeInactive: true), e => Assert.Equal(5, e.GameObject.Layer));
        Assert.False(rig.View.ActiveSelf);
    }

    [Fact]
    public void AShowGrowsTheViewForHalfASecondAndThenRunsItsHookOnce()
    {
        var rig = new ViewRig();
        var calls = 0;
        rig.Show(() => calls++);
        Assert.Equal(Vector3.Zero, rig.View.Transform.LocalScale);
        // The two runs stop at 0.48 s and 0.52 s, on either side of the half second, leaving a
        // little room for frame steps.
        rig.Host.RunSeconds(0.48);
        Assert.Equal(0, calls);
        rig.Host.RunSeconds(0.04);
        Assert.Equal(1, calls);
        Assert.Equal(rig.Animator.originalScale, rig.View.Transform.LocalScale);
        // One more second shows that the hook is not run again.
        rig.Host.RunSeconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AHideLiftsAndSwellsThenSpinsToNothingInSixTenths()
    {
        var rig = new ViewRig();
        rig.Show();
        rig.Host.RunSeconds(1);
        var start = rig.View.Transform.LocalPosition;
        var done = 0;
        rig.Animator.PlayHideAnimation(() => done++);
        // The stops add up to 0.23, 0.26, 0.31 and 0.61 s. There is no spin at the first, the lift
        // of 10 is complete at the second, the spin has begun at the third, and the callback has
        // run by the last.
        rig.Host.RunSeconds(0.23);
        Assert.Equal(0f, rig.View.Transform.LocalEulerAngles.Z, 3);
        rig.Host.RunSeconds(0.03);
        Assert.Equal(start.Y + 10f, rig.View.Transform.LocalPosition.Y, 3);
        rig.Host.RunSeconds(0.05);
        Assert.NotEqual(0f, rig.View.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0, done);
        rig.Host.RunSeconds(0.3);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.Zero, rig.View.Transform.LocalScale);
    }

    [Fact]
    public void AViewShownAgainStartsFromNothingWithoutItsSpin()
    {
        var rig = new ViewRig();
        rig.Show();
        rig.Host.RunSeconds(1);
        rig.Animator.PlayHideAnimation(() => rig.View.SetActive(false));
        rig.Host.RunSeconds(0.6);
        // The hide may end a frame after 0.6 s, so this steps on until its callback has switched
        // the view off; showing it earlier would not be a fresh activation.
        rig.Host.StepUntil(() => !rig.View.ActiveSelf, 10);
        rig.Show();
        Assert.Equal(Vector3.Zero, rig.View.Transform.LocalScale);
        Assert.Equal(0f, rig.View.Transform.EulerAngles.Z, 3);
        // Checked again while the new show runs, since a spin left over from the hide would turn
        // the view only once frames pass.
        rig.Host.RunSeconds(0.2);
        Assert.Equal(0f, rig.View.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void AViewThatStartsHidingWhileShowingStillReportsTheEndOfItsShow()
    {
        var rig = new ViewRig();
        var shown = 0;
        rig.Show(() => shown++);
        rig.Host.RunSeconds(0.2);
        rig.Animator.PlayHideAnimation(null);
        // This makes 0.55 s since the show began, past its half second, though the hide started at
        // 0.2 s.
        rig.Host.RunSeconds(0.35);
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// Draws up to 50 give the wink and those from 51 the smile; the cases take both sides of that
    /// border and both ends, 0 and 99.
    /// </summary>
    [Theory]
    [InlineData(50, CharacterClips.FaceWink)]
    [InlineData(51, CharacterClips.FaceSmile)]
    [InlineData(0, CharacterClips.FaceWink)]
    [InlineData(99, CharacterClips.FaceSmile)]
    public void TheFaceAnimationIsDrawnFromAHundred(int draw, string expected)
    {
        var rig = new ViewRig(new ScriptedRandom([draw]));
        rig.Show();
        Assert.Equal(expected, rig.Animator.LastFaceAnimation);
        // Track 1 carries the face.
        Assert.Equal(expected, rig.Skeleton.AnimationState.GetCurrent(1)?.Animation.Name);
    }

    [Fact]
    public void TheNextFaceComesOneSecondAfterTheFaceEndsAndHidingCancelsIt()
    {
        // One draw per face: 99 smiles at the first show, 0 winks as the second face, and 99
        // smiles when the view is shown again.
        var rig = new ViewRig(new ScriptedRandom([99, 0, 99]));
        rig.Show();
        var firstStart = rig.Skeleton.AnimationState.GetCurrent(1)?.StartFrame;
        // Stops 0.05 s before the next face is due; the following 0.1 s carries it 0.05 s past.
        // StartFrame tells a new start from the same face still running.
        rig.Host.RunSeconds(CharacterClips.FaceSmileDuration + 1f - 0.05f);
        Assert.Equal(firstStart, rig.Skeleton.AnimationState.GetCurrent(1)?.StartFrame);
        rig.Host.RunSeconds(0.1);
        var second = rig.Skeleton.AnimationState.GetCurrent(1);
        Assert.NotEqual(firstStart, second?.StartFrame);
        Assert.Equal(CharacterClips.FaceWink, second?.Animation.Name);

        var secondStart = second?.StartFrame;
        rig.View.SetActive(false);
        rig.Host.RunSeconds(5);
        Assert.Equal(secondStart, rig.Skeleton.AnimationState.GetCurrent(1)?.StartFrame);

        rig.Show();
        Assert.NotEqual(secondStart, rig.Skeleton.AnimationState.GetCurrent(1)?.StartFrame);
        Assert.Equal(Vector3.Zero, rig.View.Transform.LocalScale);
    }

    [Fact]
    public void TheStandingViewShowsItsFaceThroughTheFaceSprite()
    {
        var rig = new ViewRig(new ScriptedRandom([99]));
        rig.Show();
        // By 0.6 s the show is over and the view stands still, while the smile drawn by 99 sets
        // the face sprite.
        rig.Host.RunSeconds(0.6);
        var face = rig.View.GetComponentsInChildren<Image>()[1];
        Assert.Equal(FaceExpression.SpriteKey(FaceExpression.Happy), face.Sprite);
    }
}
