/*
 * Checks which body clip a block's character plays as its state changes, and when the next idle
 * begins. BlockRig builds a block with BlockAnimation and, unless told otherwise, a
 * BlockController; setting the controller's BlockState changes the clip at once, and stepping the
 * host lets clips and waits run out. Watch records each new start on track 0, and PendingStep
 * shows whether a wait is outstanding. Without a controller the character has no state to follow
 * and plays happy clips instead.
 */
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Bar;

public class BlockAnimationTests
{
    private sealed class BlockRig
    {
        private readonly List<(double Time, TrackEntry? Entry)> _starts = [];

        public BlockRig(bool withController = true, float wait = 1f)
        {
            // With no scripted numbers, each whole-number draw falls back to 0, clamped into the
            // asked range, so choices made by chance are the same in every run.
            Host = new HeadlessHost(random: new ScriptedRandom { IntFallback = 0 });
            // Created inactive so that the controller and wait times are in place before
            // activation starts the first animation.
            Block = new GameObject(Host.Engine, "Block", active: false);
            if (withController)
            {
                Controller = Block.AddComponent<BlockController>();
            }

            var visual = new GameObject(Host.Engine, "Visual");
            visual.Transform.SetParent(Block.Transform, worldPositionStays: false);
            var renderer = visual.AddComponent<MeshRenderer>();
            Animation = BlockAnimation.AddTo(Block, visual.Transform, renderer, 3);
            // Equal limits leave the random wait only one possible value, which lets the tests
            // predict start times.
            Animation.waitTimeMin = wait;
            Animation.waitTimeMax = wait;
            Skeleton = Block.GetComponent<SkeletonAnimation>()!;
            Block.SetActive(true);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public GameObject Block { get; }

        public BlockController? Controller { get; }

        public BlockAnimation Animation { get; }

        public SkeletonAnimation Skeleton { get; }

        public TrackEntry? Body => Skeleton.AnimationState.GetCurrent(0);

        /// <summary>Steps for the seconds, noting each moment a new body clip starts.</summary>
        public List<(double Time, string Name)> Watch(double seconds)
        {
            var seen = new List<(double, string)>();
            var last = Body;
            var lastStart = last?.StartFrame;
            // The tiny margin keeps rounding in the summed frame times from adding one step too
            // many.
            var end = Host.Engine.Time.UnscaledTimeAsDouble + seconds - 1e-9;
            while (Host.Engine.Time.UnscaledTimeAsDouble < end)
            {
                Host.Step();
                // Idle followed by idle has the same name, so a restart is recognised by a
                // different entry or a different start frame.
                if (!ReferenceEquals(Body, last) || Body?.StartFrame != lastStart)
                {
                    last = Body;
                    lastStart = last?.StartFrame;
                    seen.Add((Host.Engine.Time.UnscaledTimeAsDouble, last?.Animation.Name ?? "none"));
                }
            }

            return seen;
        }
    }

    [Fact]
    public void TheNextIdleStartsTheIdleLengthPlusTheWaitAfterThePreviousOne()
    {
        var rig = new BlockRig(wait: 1f);
        Assert.Equal(CharacterClips.Idle, rig.Body?.Animation.Name);
        var began = rig.Host.Engine.Time.UnscaledTimeAsDouble;
        // Long enough for two further idles but not a third. The first idle is already playing
        // when Watch begins and is not counted.
        var starts = rig.Watch(7.1);
        Assert.Equal(2, starts.Count);
        Assert.All(starts, s => Assert.Equal(CharacterClips.Idle, s.Name));
        Assert.Equal(CharacterClips.IdleDuration + 1f, starts[0].Time - began, 1);
        Assert.Equal(CharacterClips.IdleDuration + 1f, starts[1].Time - starts[0].Time, 1);
    }

    [Fact]
    public void AMoveDuringTheWaitCancelsTheNextIdle()
    {
        var rig = new BlockRig(wait: 1f);
        // At 2.5 s the first idle has ended and the wait of one second is still running.
        rig.Host.RunSeconds(2.5);
        rig.Controller!.BlockState = BlockState.Move;
        Assert.Equal(CharacterClips.Move, rig.Body?.Animation.Name);
        Assert.True(rig.Body?.Loop);
        // A looping move keeps its entry and start frame, so its repeats aren't recorded; anything
        // seen here would be the idle that should have been cancelled.
        Assert.Empty(rig.Watch(5));
        Assert.Null(rig.Animation.PendingStep);
    }

    [Fact]
    public void ACollisionPutsTheBlockBackToIdleWhenItsAnimationEnds()
    {
        var rig = new BlockRig();
        var states = new List<(double, BlockState)>();
        rig.Controller!.OnStateChangeEvent += s => states.Add((rig.Host.Engine.Time.UnscaledTimeAsDouble, s));
        var touch = rig.Host.Engine.Time.UnscaledTimeAsDouble;
        rig.Controller.BlockState = BlockState.Collision;
        Assert.Equal(CharacterClips.Collision, rig.Body?.Animation.Name);
        // Stops at 0.48 s and then 0.52 s, on either side of the half-second collision clip.
        rig.Host.RunSeconds(0.48);
        Assert.Equal(BlockState.Collision, rig.Controller.BlockState);
        rig.Host.RunSeconds(0.04);
        Assert.Equal(BlockState.Idle, rig.Controller.BlockState);
        // The last recorded state is the return to idle, so this is the time from the touch to the
        // end of the collision, compared to one decimal.
        Assert.Equal(CharacterClips.CollisionDuration, states[^1].Item1 - touch, 1);
        Assert.Equal(CharacterClips.Idle, rig.Body?.Animation.Name);
    }

    [Fact]
    public void HidingTheBlockDropsTheWaitAndNothingPlaysWhileHidden()
    {
        var rig = new BlockRig();
        rig.Host.RunSeconds(1);
        var before = rig.Body;
        rig.Block.SetActive(false);
        Assert.Null(rig.Animation.PendingStep);
        rig.Host.RunSeconds(8);
        // The same entry is still on the track after eight seconds, so no clip was started while
        // hidden.
        Assert.Same(before, rig.Body);

        // A state change must not start a clip on a hidden block either.
        rig.Controller!.BlockState = BlockState.Collision;
        Assert.Same(before, rig.Body);
    }

    [Fact]
    public void ACharacterWithoutABlockPlaysOnlyItsHappyAnimations()
    {
        var rig = new BlockRig(withController: false, wait: 0.5f);
        // Watch reports only clips that start after it is called, so the one already playing is
        // put in front.
        var names = rig.Watch(10).Select(s => s.Name).Prepend(rig.Body!.Animation.Name).Distinct();
        Assert.Equal([CharacterClips.Happy], names);
    }

    [Fact]
    public void AnUnknownStateEndsTheNotificationWithAnOutOfRangeError()
    {
        var rig = new BlockRig();
        // The error comes out of the assignment itself, because listeners run inside the setter;
        // code that sets a state must expect their exceptions.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Controller!.BlockState = (BlockState)7);
        Assert.Equal("state", e.ParamName);
    }

    [Theory]
    [InlineData(CharacterClips.Idle, CharacterClips.IdleDuration)]
    [InlineData(CharacterClips.Collision, 0.5f)]
    [InlineData(CharacterClips.Show, 0.5f)]
    [InlineData("no such clip", 0f)]
    public void ClipLengthsComeFromTheSkeletonData(string name, float seconds)
    {
        var rig = new BlockRig();
        // An unknown clip name gives a length of 0 and does not throw.
        Assert.Equal(seconds, rig.Animation.GetAnimationDuration(name));
    }
}
