using System.Numerics;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;

namespace Quillora.UI;

/// <summary>
/// The animations of one bar view: a 0.5 s growing show when the view is shown, a face animation now and
/// then while it stands in the bar, and a 0.6 s hide (a small lift and swell, then a spinning shrink)
/// when its entry leaves the bar.
/// </summary>
public sealed class UIBlockStackAnimator : Behaviour
{
    public const float ShowSeconds = 0.5f;
    public const float HideSwellSeconds = 0.25f;
    public const float HideShrinkSeconds = 0.35f;

    /// <summary>Degrees the view turns about its own z axis in each frame of the hide's second half.</summary>
    public const float SpinDegreesPerFrame = 100f;

    public Vector3 originalScale = Vector3.One;
    public ParticleEffect? showFx;
    public ParticleEffect? matchFx;

    /// <summary>Easing of the show's growth (0..1 to 0..1); the tweening default when none is set.</summary>
    public Func<float, float>? animationCurve;

    public SkeletonAnimation? anim;
    public string happyAnimation1 = CharacterClips.FaceSmile;
    public float happyAnimation1Duration = CharacterClips.FaceSmileDuration;
    public string happyAnimation2 = CharacterClips.FaceWink;
    public float happyAnimation2Duration = CharacterClips.FaceWinkDuration;

    private Tween? _tween;

    private DelayedCall? _faceStep;

    private Action? _playFace;
    private bool _isRotating;

    /// <summary>Run when a show ends; read at that moment, so it may be set right after the view is shown.</summary>
    public Action? OnShowComplete { get; set; }

    /// <summary>The face animation played last (for the look and for checks).</summary>
    public string? LastFaceAnimation { get; private set; }

    protected override void OnEnable()
    {
        _isRotating = false;
        PlayShowAnimation();
        PlayFaceAnimation();
    }

    protected override void Update()
    {
        if (_isRotating)
        {
            Transform.Rotate(Vector3.UnitZ, SpinDegreesPerFrame, Space.Self);
        }
    }

    protected override void OnDisable()
    {
        if (_tween is not null && _tween.IsActive)
        {
            _tween.Kill();
        }

        _tween = null;
    }

    public void PlayShowAnimation()
    {
        Play(showFx);
        Transform.LocalScale = Vector3.Zero;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
        var grow = Transform.ScaleTo(originalScale, ShowSeconds);
        if (animationCurve is not null)
        {
            grow.SetEase(animationCurve);
        }

        grow.OnComplete(() => OnShowComplete?.Invoke());
        anim?.SetAnimation(0, CharacterClips.Show, loop: false);
    }

    public void PlayFaceAnimation()
    {
        var r = Engine.Random.Range(0, 100);
        var (name, duration) = r > 50 ? (happyAnimation1, happyAnimation1Duration) : (happyAnimation2, happyAnimation2Duration);
        LastFaceAnimation = name;
        anim?.SetAnimation(1, name, loop: false);
        _tween = _faceStep = Engine.Tweens.Rearm(_faceStep, duration + 1f, _playFace ??= PlayFaceAnimation, ignoreTimeScale: true, target: this);
    }

    /// <summary>Plays the hide; <paramref name="callback"/> runs when the view has shrunk to nothing (0.6 s).</summary>
    public void PlayHideAnimation(Action? callback)
    {
        Play(matchFx);
        var p = Transform.LocalPosition;
        Transform.LocalMoveTo(new Vector3(p.X, p.Y + 10f, p.Z), HideSwellSeconds);
        Transform.ScaleTo(originalScale * 1.05f, HideSwellSeconds).OnComplete(() =>
        {
            _isRotating = true;
            Transform.ScaleTo(Vector3.Zero, HideShrinkSeconds).OnComplete(() => callback?.Invoke());
        });
    }

    private static void Play(ParticleEffect? fx)
    {
        if (fx is null || !fx.IsAlive)
        {
            return;
        }

        fx.GameObject.SetActive(true);
        fx.Play();
    }
}
