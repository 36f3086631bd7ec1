using System.Numerics;

namespace Quillora.Animation;

/// <summary>
/// The clips of the block characters, drawn procedurally (squash and stretch, bobbing, faces). Every
/// clip ends in the rest pose. Lengths follow what the game's timings expect: a bump's collision lasts
/// 0.5 s, a bar view's show 0.5 s; idles and happies run a second or two with a pause after them.
/// </summary>
public static class CharacterClips
{
    public const string Idle = "idle";
    public const string Idle2 = "idle2";
    public const string Move = "move";
    public const string Collision = "collision";
    public const string Happy = "happy";
    public const string Happy2 = "happy2";
    public const string Show = "show";
    public const string FaceSmile = "face_smile";
    public const string FaceWink = "face_wink";

    public const float IdleDuration = 2.0f;
    public const float Idle2Duration = 1.6f;
    public const float MoveDuration = 0.4f;
    public const float CollisionDuration = 0.5f;
    public const float HappyDuration = 1.2f;
    public const float Happy2Duration = 1.0f;
    public const float ShowDuration = 0.5f;
    public const float FaceSmileDuration = 1.0f;
    public const float FaceWinkDuration = 0.8f;

    /// <summary>Block skins available to the characters: "style0" to "style{count-1}".</summary>
    public const int StyleCount = 4;

    public static string SkinName(int style) => "style" + style.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A fresh skeleton data with every character clip and one skin per block style; for 2D views
    /// <paramref name="bodySprite"/> gives each style's body sprite.
    /// </summary>
    public static SkeletonData Create(Func<int, string>? bodySprite = null)
    {
        var data = new SkeletonData()
            .AddAnimation(new AnimationClip(Idle, IdleDuration, IdlePose))
            .AddAnimation(new AnimationClip(Idle2, Idle2Duration, Idle2Pose))
            .AddAnimation(new AnimationClip(Move, MoveDuration, MovePose))
            .AddAnimation(new AnimationClip(Collision, CollisionDuration, CollisionPose))
            .AddAnimation(new AnimationClip(Happy, HappyDuration, HappyPose))
            .AddAnimation(new AnimationClip(Happy2, Happy2Duration, Happy2Pose))
            .AddAnimation(new AnimationClip(Show, ShowDuration, ShowPose))
            .AddAnimation(new AnimationClip(FaceSmile, FaceSmileDuration, FaceSmilePose))
            .AddAnimation(new AnimationClip(FaceWink, FaceWinkDuration, FaceWinkPose));
        for (var s = 0; s < StyleCount; s++)
        {
            data.AddSkin(new SkeletonSkin(SkinName(s), s, bodySprite?.Invoke(s)));
        }

        return data;
    }

    private static ClipPose Pose(float sx, float sy, float sz, float ox, float oy, int? face) =>
        new(new Vector3(sx, sy, sz), new Vector3(ox, oy, 0f), face);

    private static float Bump(float p, float from, float to) =>
        p < from || p >= to ? 0f : MathF.Sin(MathF.PI * (p - from) / (to - from));

    // Slow breathing with a blink near the end.
    private static ClipPose IdlePose(float t)
    {
        var p = t / IdleDuration;
        var b = MathF.Sin(2f * MathF.PI * p);
        var face = p >= 0.70f && p < 0.77f ? FaceExpression.Blink : FaceExpression.Neutral;
        return Pose(1f - 0.03f * b, 1f + 0.04f * b, 1f - 0.03f * b, 0f, 0.02f * MathF.Max(0f, b), face);
    }

    // A small hop: crouch, jump with a smile, land.
    private static ClipPose Idle2Pose(float t)
    {
        var p = t / Idle2Duration;
        var crouch = Bump(p, 0.05f, 0.18f) + Bump(p, 0.65f, 0.80f);
        var hop = Bump(p, 0.18f, 0.65f);
        var sx = 1f + 0.08f * crouch - 0.05f * hop;
        var sy = 1f - 0.10f * crouch + 0.08f * hop;
        var face = hop > 0f ? FaceExpression.Happy : FaceExpression.Neutral;
        return Pose(sx, sy, sx, 0f, 0.12f * hop, face);
    }

    // Stretched along the facing while flying, with a quick wobble; loops.
    private static ClipPose MovePose(float t)
    {
        var w = MathF.Sin(2f * MathF.PI * t / MoveDuration);
        return Pose(0.92f, 0.96f + 0.03f * w, 1.14f + 0.04f * w, 0f, 0f, FaceExpression.Focused);
    }

    // Flattened against the blocker, wobbling back to shape.
    private static ClipPose CollisionPose(float t)
    {
        var p = t / CollisionDuration;
        var env = (1f - p) * (1f - p);
        var w = MathF.Cos(3f * MathF.PI * p) * env;
        var face = p < 0.8f ? FaceExpression.Surprised : FaceExpression.Neutral;
        return Pose(1f + 0.18f * w, 1f + 0.18f * w, 1f - 0.25f * w, 0f, 0f, face);
    }

    // Two joyful bounces.
    private static ClipPose HappyPose(float t)
    {
        var p = t / HappyDuration;
        var h = Bump(p, 0f, 0.5f) + Bump(p, 0.5f, 1f);
        return Pose(1f - 0.06f * h, 1f + 0.1f * h, 1f - 0.06f * h, 0f, 0.15f * h, FaceExpression.Happy);
    }

    // A sway from side to side with a wink.
    private static ClipPose Happy2Pose(float t)
    {
        var p = t / Happy2Duration;
        var sway = MathF.Sin(2f * MathF.PI * p) * (1f - p);
        var face = p >= 0.3f && p < 0.45f ? FaceExpression.Blink : FaceExpression.Happy;
        return Pose(1f, 1f + 0.04f * MathF.Abs(sway), 1f, 0.08f * sway, 0f, face);
    }

    // A jelly wobble as the character pops into place.
    private static ClipPose ShowPose(float t)
    {
        var p = t / ShowDuration;
        var j = (1f - p) * (1f - p) * MathF.Sin(4f * MathF.PI * p);
        return Pose(1f + 0.12f * j, 1f - 0.12f * j, 1f, 0f, 0f, FaceExpression.Happy);
    }

    private static ClipPose FaceSmilePose(float t)
    {
        var pulse = 1f + 0.03f * MathF.Sin(MathF.PI * t / FaceSmileDuration);
        return Pose(pulse, pulse, pulse, 0f, 0f, FaceExpression.Happy);
    }

    private static ClipPose FaceWinkPose(float t)
    {
        var p = t / FaceWinkDuration;
        var face = p >= 0.35f && p < 0.55f ? FaceExpression.Blink : FaceExpression.Happy;
        return Pose(1f, 1f, 1f, 0f, 0f, face);
    }
}
