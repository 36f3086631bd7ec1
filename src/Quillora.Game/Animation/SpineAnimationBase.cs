using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.Animation;

/// <summary>
/// A thin wrapper around one skeletal-animation component: play a named clip on a track, ask a clip's
/// length, change the skin. Characters derive from it.
/// </summary>
public class SpineAnimationBase : Behaviour
{
    /// <summary>The animated skeleton this wrapper drives (set in the editor; found on the object or below it when not set).</summary>
    public SkeletonAnimation? skeletonAnimation;

    private SkeletonData? _skeletonData;

    /// <summary>When the object is created: takes the skeleton's data, where clips are looked up by name.</summary>
    protected override void Awake()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (skeletonAnimation is null)
        {
            Log.Error("[Spine] '" + GameObject.Name + "' has no skeleton to animate.");
            return;
        }

        _skeletonData = skeletonAnimation.SkeletonData;
    }

    /// <summary>Sets the skeleton's initial skin and has it initialise itself again, so the skin takes effect.</summary>
    public virtual void SetSkin(string skinName)
    {
        if (skeletonAnimation is null)
        {
            return;
        }

        skeletonAnimation.initialSkinName = skinName;
        skeletonAnimation.Initialize(overwrite: true);
    }

    /// <summary>Plays the named clip on a track, looping or once; it replaces what the track played.</summary>
    public virtual void PlayAnimation(int trackIndex, string animationName, bool loop)
    {
        skeletonAnimation?.SetAnimation(trackIndex, animationName, loop);
    }

    /// <summary>Seconds of the named clip, or 0 when the skeleton has no clip of that name.</summary>
    public virtual float GetAnimationDuration(string animationName) =>
        _skeletonData?.FindAnimation(animationName)?.Duration ?? 0f;
}
