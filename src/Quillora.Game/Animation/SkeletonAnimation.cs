using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;
using Quillora.Engine.UI;

namespace Quillora.Animation;

/// <summary>
/// What a clip does to its character at one moment: a squash/stretch scale (multiplies the visual's
/// rest scale), a bob offset (added to its rest position, in character units) and, optionally, the
/// face to show (see <see cref="FaceExpression"/>). A pose without a face leaves the face to other tracks.
/// </summary>
public readonly record struct ClipPose(Vector3 Scale, Vector3 Offset, int? Expression)
{
    public static ClipPose Neutral => new(Vector3.One, Vector3.Zero, null);
}

/// <summary>
/// Ids of the character faces; the first four share the numbers of the block states. Block renderers
/// draw them from <see cref="MeshRenderer.Expression"/>; 2D views show them through the face image's
/// sprite "face_{id}".
/// </summary>
public static class FaceExpression
{
    /// <summary>Calm, eyes open.</summary>
    public const int Neutral = 0;

    /// <summary>Startled, after a bump.</summary>
    public const int Surprised = 1;

    /// <summary>Smiling.</summary>
    public const int Happy = 2;

    /// <summary>Determined, while flying.</summary>
    public const int Focused = 3;

    /// <summary>Eyes shut (a blink, or a wink when it is short).</summary>
    public const int Blink = 4;

    public const int Count = 5;

    private static readonly string[] _keys = Enumerable.Range(0, Count).Select(Key).ToArray();

    public static string SpriteKey(int expression) =>
        expression >= 0 && expression < Count ? _keys[expression] : Key(expression);

    private static string Key(int expression) =>
        "face_" + expression.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A named animation: its length and the pose it gives at each moment (seconds from its start).</summary>
public sealed class AnimationClip
{
    private readonly Func<float, ClipPose> _pose;

    public AnimationClip(string name, float durationSeconds, Func<float, ClipPose> pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(pose);
        Name = name;
        Duration = Math.Max(0f, durationSeconds);
        _pose = pose;
    }

    public string Name { get; }

    /// <summary>Length of one play, in seconds.</summary>
    public float Duration { get; }

    public ClipPose Evaluate(float seconds) => _pose(Math.Clamp(seconds, 0f, Duration));
}

/// <summary>A skin: the art style the character is drawn in, and for 2D characters the body sprite.</summary>
public sealed record SkeletonSkin(string Name, int Style, string? BodySprite = null);

/// <summary>The data of one kind of character: its clips by name and its skins.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _ordered = [];
    private readonly List<SkeletonSkin> _skins = [];

    public IReadOnlyList<AnimationClip> Animations => _ordered;

    public IReadOnlyList<SkeletonSkin> Skins => _skins;

    public SkeletonData AddAnimation(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip))
        {
            throw new InvalidOperationException("Animation '" + clip.Name + "' is already in the skeleton data.");
        }

        _ordered.Add(clip);
        return this;
    }

    public SkeletonData AddSkin(SkeletonSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        _skins.Add(skin);
        return this;
    }

    public AnimationClip? FindAnimation(string? name) =>
        name is not null && _clips.TryGetValue(name, out var clip) ? clip : null;

    public SkeletonSkin? FindSkin(string? name) => name is null ? null : _skins.Find(s => s.Name == name);
}

/// <summary>What one track is playing.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, AnimationClip clip, bool loop, int frameSet)
    {
        TrackIndex = trackIndex;
        Reset(clip, loop, frameSet);
    }

    public int TrackIndex { get; }

    public AnimationClip Animation { get; private set; } = null!;

    public bool Loop { get; private set; }

    /// <summary>Starts the entry over with another clip (each track keeps one entry, so replaying makes no garbage).</summary>
    internal void Reset(AnimationClip clip, bool loop, int frameSet)
    {
        Animation = clip;
        Loop = loop;
        FrameSet = frameSet;
        TrackTime = 0f;
    }

    /// <summary>Seconds played so far.</summary>
    public float TrackTime { get; internal set; }

    internal int FrameSet { get; private set; }

    /// <summary>The frame in which the entry's clip was last started (an entry is reused when its track plays again).</summary>
    public int StartFrame => FrameSet;

    /// <summary>A clip played once has ended; it no longer shapes the pose.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    internal ClipPose CurrentPose()
    {
        if (IsComplete)
        {
            return ClipPose.Neutral;
        }

        var d = Animation.Duration;
        var t = Loop && d > 0f ? TrackTime % d : TrackTime;
        return Animation.Evaluate(t);
    }
}

/// <summary>
/// The tracks of one character. Each track plays one clip, looping or once; setting a clip on a track
/// replaces what it played. Poses of the tracks combine: scales multiply, offsets add, and the face of
/// the highest track that names one wins.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = [];
    private readonly List<TrackEntry?> _spare = [];

    internal AnimationState(SkeletonData data)
    {
        Data = data;
    }

    public SkeletonData Data { get; }

    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Plays a clip on a track. An unknown name is logged and leaves the track empty.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop, int frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (_tracks.Count <= trackIndex)
        {
            _tracks.Add(null);
        }

        var clip = Data.FindAnimation(animationName);
        if (clip is null)
        {
            Log.Warning("[Spine] Animation not found: " + animationName);
            _tracks[trackIndex] = null;
            return null;
        }

        var entry = _spare.Count > trackIndex ? _spare[trackIndex] : null;
        if (entry is null)
        {
            entry = new TrackEntry(trackIndex, clip, loop, frame);
            while (_spare.Count <= trackIndex)
            {
                _spare.Add(null);
            }

            _spare[trackIndex] = entry;
        }
        else
        {
            entry.Reset(clip, loop, frame);
        }

        _tracks[trackIndex] = entry;
        return entry;
    }

    public void ClearTracks() => _tracks.Clear();

    /// <summary>Advances every track by <paramref name="deltaSeconds"/>; clips set in this very frame start next frame.</summary>
    public void Update(float deltaSeconds, int frame)
    {
        foreach (var entry in _tracks)
        {
            if (entry is not null && entry.FrameSet != frame)
            {
                entry.TrackTime += deltaSeconds;
            }
        }
    }

    public ClipPose Evaluate()
    {
        var scale = Vector3.One;
        var offset = Vector3.Zero;
        int? face = null;
        foreach (var entry in _tracks)
        {
            if (entry is null)
            {
                continue;
            }

            var pose = entry.CurrentPose();
            scale *= pose.Scale;
            offset += pose.Offset;
            if (pose.Expression is int e)
            {
                face = e;
            }
        }

        return new ClipPose(scale, offset, face);
    }
}

/// <summary>
/// The skeletal-animation stand-in: a component that plays clips of its <see cref="skeletonDataAsset"/>
/// on tracks and, after the frame's tweens (late update), applies the combined pose to its visual part:
/// the visual's scale and position around its rest values, and the face on a 3D renderer
/// (<see cref="meshRenderer"/>) or a 2D face image (<see cref="faceImage"/>). Clips run on game time.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    /// <summary>The character's clips and skins (set in the editor).</summary>
    public SkeletonData? skeletonDataAsset;

    /// <summary>The skin applied when the component initialises.</summary>
    public string? initialSkinName;

    /// <summary>The part that squashes and bobs; the component's own object when none is set.</summary>
    public Transform? visual;

    /// <summary>3D face: its expression is set every frame.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>2D body image: the skin's body sprite goes here.</summary>
    public Image? bodyImage;

    /// <summary>2D face image: its sprite becomes "face_{id}".</summary>
    public Image? faceImage;

    /// <summary>Length of one character unit in the visual's parent space (1 for blocks, canvas units for views).</summary>
    public float offsetUnit = 1f;

    private AnimationState? _state;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _restPosition;
    private bool _restTaken;

    public SkeletonData SkeletonData => skeletonDataAsset ??= new SkeletonData();

    public AnimationState AnimationState => _state ??= new AnimationState(SkeletonData);

    public SkeletonSkin? Skin { get; private set; }

    /// <summary>The face the character shows now.</summary>
    public int CurrentExpression { get; private set; }

    /// <summary>Sets up the state and applies the initial skin; with <paramref name="overwrite"/> the tracks start empty again.</summary>
    public void Initialize(bool overwrite)
    {
        if (overwrite || _state is null)
        {
            _state = new AnimationState(SkeletonData);
        }

        Skin = SkeletonData.FindSkin(initialSkinName);
        if (initialSkinName is not null && Skin is null)
        {
            Log.Warning("[Spine] Skin not found: " + initialSkinName);
        }

        if (Skin is not null)
        {
            if (meshRenderer is not null)
            {
                meshRenderer.Style = Skin.Style;
            }

            if (bodyImage is not null && Skin.BodySprite is not null)
            {
                bodyImage.Sprite = Skin.BodySprite;
            }
        }

        ApplyPose();
    }

    /// <summary>Plays a clip on a track of this character (at the current frame).</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop) =>
        AnimationState.SetAnimation(trackIndex, animationName, loop, Engine.Time.FrameCount);

    protected override void Awake()
    {
        TakeRest();
        Initialize(overwrite: false);
    }

    protected override void LateUpdate()
    {
        AnimationState.Update(Engine.Time.DeltaTime, Engine.Time.FrameCount);
        ApplyPose();
    }

    private Transform Visual => visual ?? Transform;

    private void TakeRest()
    {
        if (_restTaken)
        {
            return;
        }

        _restTaken = true;
        _restScale = Visual.LocalScale;
        _restPosition = Visual.LocalPosition;
    }

    private void ApplyPose()
    {
        if (!_restTaken)
        {
            return;
        }

        var pose = AnimationState.Evaluate();
        CurrentExpression = pose.Expression ?? FaceExpression.Neutral;

        // The root of the object is left to tweens (moves, shows, hides); only a separate visual part is posed.
        if (visual is not null)
        {
            visual.LocalScale = _restScale * pose.Scale;
            visual.LocalPosition = _restPosition + pose.Offset * offsetUnit;
        }

        if (meshRenderer is not null)
        {
            meshRenderer.Expression = CurrentExpression;
        }

        if (faceImage is not null)
        {
            faceImage.Sprite = FaceExpression.SpriteKey(CurrentExpression);
        }
    }
}
