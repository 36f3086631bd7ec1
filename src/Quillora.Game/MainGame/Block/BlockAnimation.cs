using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;

namespace Quillora.MainGame;

/// <summary>
/// The character animation of a block: at rest an idle animation now and then, a looping move
/// animation while it moves, one collision animation after a bump (then the block is put back to
/// <see cref="BlockState.Idle"/>). Without a <see cref="BlockController"/> on the object the character
/// only plays its happy animations. The delayed next steps ignore the time scale and are dropped when
/// the object is hidden.
/// </summary>
public sealed class BlockAnimation : SpineAnimationBase
{
    public string collisionAnim = CharacterClips.Collision;
    public string idleAnim1 = CharacterClips.Idle;
    public string idleAnim2 = CharacterClips.Idle2;
    public string happyAnim1 = CharacterClips.Happy;
    public string happyAnim2 = CharacterClips.Happy2;
    public string moveAnim = CharacterClips.Move;

    /// <summary>Bounds, in seconds, of the pause after an idle or happy animation.</summary>
    public float waitTimeMin = 1f;
    public float waitTimeMax = 3f;

    private Tween? _tween;
    private DelayedCall? _step;
    private Action? _idleStep;
    private Action? _happyStep;
    private Action? _backToIdleStep;
    private BlockController? _blockController;

    /// <summary>The pending next step of the current cycle, if any.</summary>
    public Tween? PendingStep => _tween is { IsActive: true } ? _tween : null;

    /// <summary>
    /// Gives a block object its character: a skeleton with the character clips that poses
    /// <paramref name="visual"/> and sets the face of <paramref name="renderer"/>, and this component
    /// with its default clip names. For use while building a template.
    /// </summary>
    public static BlockAnimation AddTo(GameObject block, Transform visual, MeshRenderer? renderer, int blockStyle)
    {
        var skeleton = block.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = CharacterClips.Create();
        skeleton.initialSkinName = CharacterClips.SkinName(Math.Clamp(blockStyle, 0, CharacterClips.StyleCount - 1));
        skeleton.visual = visual;
        skeleton.meshRenderer = renderer;
        var animation = block.AddComponent<BlockAnimation>();
        animation.skeletonAnimation = skeleton;
        return animation;
    }

    protected override void Awake()
    {
        base.Awake();
        _blockController = GetComponent<BlockController>();
    }

    protected override void OnEnable()
    {
        if (_blockController is null)
        {
            OnStateChange(BlockState.Happy);
            return;
        }

        _blockController.OnStateChangeEvent += OnStateChange;
        OnStateChange(BlockState.Idle);
    }

    protected override void OnDisable()
    {
        KillPending();
        if (_blockController is not null)
        {
            _blockController.OnStateChangeEvent -= OnStateChange;
        }
    }

    private void OnStateChange(BlockState state)
    {
        KillPending();
        switch (state)
        {
            case BlockState.Idle:
                OnStateIdle();
                break;
            case BlockState.Collision:
                OnStateCollision();
                break;
            case BlockState.Happy:
                OnStateHappy();
                break;
            case BlockState.Move:
                OnStateMove();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown block state.");
        }
    }

    private void OnStateIdle()
    {
        var name = GetRandomIdleAnimString();
        var d = GetAnimationDuration(name);
        var w = Engine.Random.Range(waitTimeMin, waitTimeMax);
        PlayAnimation(0, name, loop: false);
        _tween = _step = Engine.Tweens.Rearm(_step, d + w, _idleStep ??= OnStateIdle, ignoreTimeScale: true, target: this);
    }

    private void OnStateHappy()
    {
        var name = GetRandomHappyAnimString();
        var d = GetAnimationDuration(name);
        var w = Engine.Random.Range(waitTimeMin, waitTimeMax);
        PlayAnimation(0, name, loop: false);
        _tween = _step = Engine.Tweens.Rearm(_step, d + w, _happyStep ??= OnStateHappy, ignoreTimeScale: true, target: this);
    }

    private void OnStateCollision()
    {
        PlayAnimation(0, collisionAnim, loop: false);
        _tween = _step = Engine.Tweens.Rearm(_step, GetAnimationDuration(collisionAnim), _backToIdleStep ??= BackToIdle, ignoreTimeScale: true, target: this);
    }

    private void OnStateMove() => PlayAnimation(0, moveAnim, loop: true);

    private void BackToIdle()
    {
        if (_blockController is not null)
        {
            _blockController.BlockState = BlockState.Idle;
        }
    }

    private string GetRandomIdleAnimString() => Engine.Random.Range(0, 100) < 50 ? idleAnim1 : idleAnim2;

    private string GetRandomHappyAnimString() => Engine.Random.Range(0, 100) < 50 ? happyAnim1 : happyAnim2;

    private void KillPending()
    {
        if (_tween is not null && _tween.IsActive)
        {
            _tween.Kill();
        }

        _tween = null;
    }
}
