using System.Numerics;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// Art shared by the end windows and the tutorial pages: the crawling dashed outline, and the block character
/// that stands in the lose and win windows: a body and a face image under a skeletal animation that knows
/// the window clips below, one skin per block style. The clips run on game time in the animation's late
/// update; a clip played once ends in the rest pose. Builders run at template build time.
/// </summary>
public static class WindowArt
{
    /// <summary>Startled jump, then a shiver: the clock ran out.</summary>
    public const string TimeUp = "lose_time_up";

    /// <summary>Slumps, squashed, eyes shut: the bar filled up.</summary>
    public const string NoMove = "lose_no_move";

    /// <summary>Crouch, big jump and a squashy landing, smiling.</summary>
    public const string WinShow = "win_show";

    /// <summary>A happy bob, looped beside the show.</summary>
    public const string WinIdle = "win_idle";

    public const float TimeUpSeconds = 1.6f;
    public const float NoMoveSeconds = 1.6f;
    public const float WinShowSeconds = 0.9f;
    public const float WinIdleSeconds = 1.2f;

    /// <summary>
    /// Builds the character centred in <paramref name="parent"/> with an offset, <paramref name="size"/>
    /// canvas units square, drawn as a block of <paramref name="kind"/>; returns its animation.
    /// </summary>
    public static SkeletonAnimation Character(GameObject parent, string name, BlockType kind, float size, Vector2 offset)
    {
        var root = UIKit.Add<UIElement>(parent, name);
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), offset);

        var body = UIKit.Add<Image>(root.GameObject, "Body");
        body.Stretch();
        body.Sprite = BarViewTemplates.BodySprite(UserData.DefaultBlockStyle, kind);
        body.RaycastTarget = false;

        var face = UIKit.Add<Image>(body.GameObject, "Face");
        face.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.7f, size * 0.5f), new Vector2(0f, -size * 0.04f));
        face.Sprite = FaceExpression.SpriteKey(FaceExpression.Neutral);
        face.RaycastTarget = false;

        var data = Clips(style => BarViewTemplates.BodySprite(style, kind));
        var skeleton = root.GameObject.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = data;
        skeleton.initialSkinName = CharacterClips.SkinName(UserData.DefaultBlockStyle);
        skeleton.visual = body.Transform;
        skeleton.bodyImage = body;
        skeleton.faceImage = face;
        skeleton.offsetUnit = size * 0.5f;
        return skeleton;
    }

    /// <summary>
    /// A dashed outline centred in <paramref name="parent"/> with an offset, in orange, whose dashes crawl by
    /// <paramref name="step"/> periods every <paramref name="stepSeconds"/> while it shows, and which hides
    /// while a notice is open. <paramref name="cornerRadius"/> null makes it a disc.
    /// </summary>
    public static DashedOutline CrawlingOutline(GameObject parent, Vector2 size, Vector2 offset, float? cornerRadius, float thickness, float step, float stepSeconds)
    {
        var outline = UIKit.Add<DashedOutline>(parent, "Outline");
        outline.Disc = cornerRadius is null;
        outline.CornerRadius = cornerRadius ?? 0f;
        outline.Color = UIColours.Orange;
        outline.Thickness = thickness;
        outline.DashLength = thickness * 3f;
        outline.GapLength = thickness * 2f;
        outline.Place(new Vector2(0.5f, 0.5f), size, offset);
        outline.GameObject.AddComponent(new DashCrawl { step = step, stepSeconds = stepSeconds });
        outline.GameObject.AddComponent<OutlineHelper>();
        return outline;
    }

    /// <summary>Dresses the character in the player's block skin (an unknown style keeps the current one). Keeps what the tracks play.</summary>
    public static void UseStyle(SkeletonAnimation? anim, int blockStyle)
    {
        if (anim is null || blockStyle < 0 || blockStyle >= CharacterClips.StyleCount)
        {
            return;
        }

        anim.initialSkinName = CharacterClips.SkinName(blockStyle);
        anim.Initialize(overwrite: false);
    }

    /// <summary>The window clips with one skin per block style.</summary>
    public static SkeletonData Clips(Func<int, string>? bodySprite = null)
    {
        var data = new SkeletonData()
            .AddAnimation(new AnimationClip(TimeUp, TimeUpSeconds, TimeUpPose))
            .AddAnimation(new AnimationClip(NoMove, NoMoveSeconds, NoMovePose))
            .AddAnimation(new AnimationClip(WinShow, WinShowSeconds, WinShowPose))
            .AddAnimation(new AnimationClip(WinIdle, WinIdleSeconds, WinIdlePose));
        for (var s = 0; s < CharacterClips.StyleCount; s++)
        {
            data.AddSkin(new SkeletonSkin(CharacterClips.SkinName(s), s, bodySprite?.Invoke(s)));
        }

        return data;
    }

    private static float Bump(float p, float from, float to) =>
        p < from || p >= to ? 0f : MathF.Sin(MathF.PI * (p - from) / (to - from));

    private static float Ramp(float p, float from, float to) => Math.Clamp((p - from) / (to - from), 0f, 1f);

    private static ClipPose Pose(float sx, float sy, float ox, float oy, int face) =>
        new(new Vector3(sx, sy, 1f), new Vector3(ox, oy, 0f), face);

    private static ClipPose TimeUpPose(float t)
    {
        var p = t / TimeUpSeconds;
        var jump = Bump(p, 0f, 0.25f);
        var shiver = p < 0.25f ? 0f : MathF.Sin(2f * MathF.PI * 9f * p) * (1f - p);
        return Pose(1f - 0.08f * jump, 1f + 0.12f * jump, 0.07f * shiver, 0.3f * jump, FaceExpression.Surprised);
    }

    private static ClipPose NoMovePose(float t)
    {
        var p = t / NoMoveSeconds;
        var slump = Ramp(p, 0.05f, 0.3f) * (1f - Ramp(p, 0.85f, 1f));
        var sway = MathF.Sin(2f * MathF.PI * 1.5f * p) * slump;
        var face = p < 0.15f ? FaceExpression.Surprised : FaceExpression.Blink;
        return Pose(1f + 0.10f * slump, 1f - 0.14f * slump, 0.04f * sway, -0.07f * slump, face);
    }

    private static ClipPose WinShowPose(float t)
    {
        var p = t / WinShowSeconds;
        var crouch = Bump(p, 0f, 0.2f) + Bump(p, 0.7f, 0.9f);
        var jump = Bump(p, 0.2f, 0.7f);
        return Pose(1f + 0.12f * crouch - 0.06f * jump, 1f - 0.14f * crouch + 0.1f * jump, 0f, 0.5f * jump, FaceExpression.Happy);
    }

    private static ClipPose WinIdlePose(float t)
    {
        var b = MathF.Sin(2f * MathF.PI * t / WinIdleSeconds);
        return Pose(1f - 0.03f * b, 1f + 0.04f * b, 0f, 0.03f * MathF.Max(0f, b), FaceExpression.Happy);
    }
}
