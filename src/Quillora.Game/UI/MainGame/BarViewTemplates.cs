// Bar views are 2D objects on the game screen canvas (layer 5). Their sprites are the shared names of SpriteNames:
// the body is SpriteNames.BlockBody(skin, kind), the face on top of it SpriteNames.Face(expression), and the
// renderer knows them by the same functions. A view is: root (UIElement + UIBlockStackAnimator + SkeletonAnimation) > "Body"
// (Image) > "Face" (Image), plus the two effect objects "ShowFx" and "MatchFx" (hidden until played), which
// carry the view's kind as their Variant so the renderer paints them in the kind's colours.
using System.Globalization;
using System.Numerics;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>The templates of the bar views, one per block kind and block skin.</summary>
public static class BarViewTemplates
{
    /// <summary>Edge of a view in canvas units; the bar's slots are made to hold it.</summary>
    public const float ViewSize = 150f;

    /// <summary>Sprite key of a block body (see the top of this file).</summary>
    public static string BodySprite(int blockStyle, BlockType type) => SpriteNames.BlockBody(blockStyle, (int)type);

    /// <summary>The bar-view template of a kind in a block skin.</summary>
    public static Prefab Create(BlockType type, int blockStyle)
    {
        var body = BodySprite(blockStyle, type);
        var data = CharacterClips.Create(style => BodySprite(style, type));
        var name = "StackBlock_" + blockStyle.ToString(CultureInfo.InvariantCulture) + "_" + type;
        // Views are made hidden: the bar shows them when it places them.
        return new Prefab(name, root => Build(root, type, blockStyle, body, data), active: false);
    }

    private static void Build(GameObject root, BlockType type, int blockStyle, string bodySprite, SkeletonData data)
    {
        root.Layer = UIKit.UILayer;
        root.AddComponent<UIElement>().Place(new Vector2(0.5f, 0.5f), new Vector2(ViewSize, ViewSize), Vector2.Zero);

        var bodyObject = UIKit.Child(root.Transform, "Body");
        var bodyImage = bodyObject.AddComponent<Image>();
        bodyImage.Stretch();
        bodyImage.Sprite = bodySprite;
        bodyImage.RaycastTarget = false;

        var faceObject = UIKit.Child(bodyObject.Transform, "Face");
        var faceImage = faceObject.AddComponent<Image>();
        faceImage.Place(new Vector2(0.5f, 0.5f), new Vector2(ViewSize * 0.7f, ViewSize * 0.5f), new Vector2(0f, -ViewSize * 0.04f));
        faceImage.Sprite = SpriteNames.Face(FaceExpression.Neutral);
        faceImage.RaycastTarget = false;

        var showFx = Effect(root.Transform, "ShowFx", "sparkle", type, 10);
        var matchFx = Effect(root.Transform, "MatchFx", "burst", type, 18);

        var skeleton = root.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = data;
        skeleton.initialSkinName = CharacterClips.SkinName(Math.Clamp(blockStyle, 0, CharacterClips.StyleCount - 1));
        skeleton.visual = bodyObject.Transform;
        skeleton.bodyImage = bodyImage;
        skeleton.faceImage = faceImage;
        skeleton.offsetUnit = ViewSize * 0.5f;

        var animator = root.AddComponent<UIBlockStackAnimator>();
        animator.originalScale = Vector3.One;
        animator.showFx = showFx;
        animator.matchFx = matchFx;
        animator.animationCurve = t => Easing.Evaluate(Ease.OutBack, t);
        animator.anim = skeleton;
        animator.happyAnimation1 = CharacterClips.FaceSmile;
        animator.happyAnimation1Duration = data.FindAnimation(CharacterClips.FaceSmile)?.Duration ?? 0f;
        animator.happyAnimation2 = CharacterClips.FaceWink;
        animator.happyAnimation2Duration = data.FindAnimation(CharacterClips.FaceWink)?.Duration ?? 0f;
    }

    private static ParticleEffect Effect(Transform parent, string name, string effect, BlockType type, int count)
    {
        var go = UIKit.Child(parent, name);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Effect = effect;
        fx.Color = KindColor(type);
        fx.Variant = (int)type;
        fx.Count = count;
        fx.DurationSeconds = 0.5f;
        go.SetActive(false);
        return fx;
    }

    /// <summary>A colour per kind for the effects (the body art carries its own colours).</summary>
    private static Vector4 KindColor(BlockType type) => BlockTemplates.KindColor(type);
}
