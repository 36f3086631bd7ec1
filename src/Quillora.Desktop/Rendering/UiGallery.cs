using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.UI;
using Raylib_cs;
using Canvas = Quillora.Engine.UI.Canvas;
using Image = Quillora.Engine.UI.Image;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// <c>Quillora --ui-gallery FILE [W H]</c>: one canvas holding every kind of UI element the renderer
/// draws (sprites, 9-slice panels and buttons, fills, labels with inline coins, wrapping and outlines,
/// dashed outlines, bar characters, a played burst) plus a few blocks under an orthographic camera,
/// saved as a PNG. A quick look at the renderer without playing the game.
/// </summary>
public static class UiGallery
{
    public static bool Run(string pngPath, int width = 540, int height = 960)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Quillora UI gallery");
        var engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var renderer = new GameRenderer(engine, content);
        Build(engine);
        var saved = false;
        const int frames = 40;
        for (var frame = 0; frame < frames; frame++)
        {
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (frame == frames - 12)
            {
                foreach (var fx in engine.FindObjectsOfType<ParticleEffect>())
                {
                    fx.Play();
                }
            }

            foreach (var dashed in engine.FindObjectsOfType<DashedOutline>())
            {
                dashed.DashOffset += 0.02f;
            }

            engine.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw();
            if (frame == frames - 1)
            {
                saved = renderer.SaveScreenshot(pngPath);
            }

            Raylib.EndDrawing();
        }

        renderer.Dispose();
        Raylib.CloseWindow();
        return saved;
    }

    private static void Build(GameEngine engine)
    {
        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -20);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7f;
        camera.BackgroundColor = new Vector4(0.62f, 0.84f, 0.98f, 1f);
        for (var kind = 0; kind < BlockArt.KindCount; kind++)
        {
            var block = new GameObject(engine, "Block" + kind);
            block.Transform.Position = new Vector3(-3.75f + kind * 1.5f, -1.2f, 0);
            block.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(kind * MathF.PI / 2f + 0.5f, -0.35f, 0);
            var mesh = block.AddComponent<MeshRenderer>();
            mesh.Material = ArtKeys.BlockMaterial;
            mesh.Shape = MeshShape.RoundedCube;
            mesh.Style = kind % BlockArt.StyleCount;
            mesh.Variant = kind;
            mesh.Expression = kind % BlockArt.ExpressionCount;
            mesh.Size = new Vector3(0.9f);
        }

        var sphere = new GameObject(engine, "Sphere");
        sphere.Transform.Position = new Vector3(3.2f, 0.4f, 0);
        var ball = sphere.AddComponent<MeshRenderer>();
        ball.Shape = MeshShape.Sphere;
        ball.Color = new Vector4(1f, 0.78f, 0.25f, 1f);

        var root = new GameObject(engine, "Gallery") { Layer = 5 };
        root.AddComponent<Canvas>();

        var title = Add<Label>(root, "Title");
        title.Place(new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -90));
        title.Text = "UI gallery";
        title.FontSize = 110;
        title.Bold = true;
        title.OutlineColor = new Vector4(0.16f, 0.12f, 0.25f, 1f);

        var card = Add<Image>(root, "Card");
        card.Place(new Vector2(0.5f, 1f), new Vector2(1000, 420), new Vector2(0, -400));
        card.Sprite = "panel";
        card.Type = ImageType.Sliced;
        card.Color = new Vector4(1f, 0.97f, 0.9f, 1f);
        var price = Add<Label>(card.GameObject, "Price");
        price.Place(new Vector2(0.5f, 1f), new Vector2(900, 90), new Vector2(0, -70));
        price.Text = "Unlock for 250 <sprite=0> today";
        price.FontSize = 60;
        price.Bold = true;
        price.Color = new Vector4(0.23f, 0.16f, 0.3f, 1f);
        var wrap = Add<Label>(card.GameObject, "Wrap");
        wrap.Place(new Vector2(0.5f, 0.5f), new Vector2(880, 170), new Vector2(0, -20));
        wrap.Text = "It\u2019s a long line \u2022 that wraps inside its box\nand a second line after a break";
        wrap.FontSize = 44;
        wrap.Color = new Vector4(0.23f, 0.16f, 0.3f, 1f);
        var left = Add<Label>(card.GameObject, "Left");
        left.Place(new Vector2(0.5f, 0f), new Vector2(880, 60), new Vector2(0, 60));
        left.Text = "left";
        left.Align = TextAlign.Left;
        left.FontSize = 40;
        left.Color = new Vector4(0.4f, 0.3f, 0.5f, 1f);
        var right = Add<Label>(card.GameObject, "Right");
        right.Place(new Vector2(0.5f, 0f), new Vector2(880, 60), new Vector2(0, 60));
        right.Text = "right";
        right.Align = TextAlign.Right;
        right.FontSize = 40;
        right.Color = new Vector4(0.4f, 0.3f, 0.5f, 1f);

        string[] icons = ["coin", "heart", "clock", "hammer", "undo", "addtime", "settings", "close", "play"];
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = Add<Image>(root, icons[i]);
            icon.Place(new Vector2(0f, 1f), new Vector2(100, 100), new Vector2(80 + i * 115, -680));
            icon.Sprite = icons[i];
            icon.PreserveAspect = true;
        }

        string[] buttons = ["button_green", "button_blue", "button_yellow", "button"];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = Add<Image>(root, buttons[i]);
            b.Place(new Vector2(0f, 1f), new Vector2(240, 120), new Vector2(140 + i * 265, -820));
            b.Sprite = buttons[i];
            b.Type = ImageType.Sliced;
            var text = Add<Label>(b.GameObject, "Text");
            text.Stretch();
            text.Text = i == 3 ? "Menu" : "Go " + (i + 1);
            text.FontSize = 56;
            text.Bold = true;
            text.OutlineColor = new Vector4(0.16f, 0.12f, 0.25f, 1f);
        }

        var track = Add<Image>(root, "Track");
        track.Place(new Vector2(0.5f, 1f), new Vector2(620, 56), new Vector2(-160, -960));
        track.Sprite = "bar_bg";
        track.Type = ImageType.Sliced;
        track.CornerRadius = 28;
        track.Color = new Vector4(0.36f, 0.42f, 0.78f, 1f);
        var fill = Add<Image>(track.GameObject, "Fill");
        fill.Stretch(8, 8, 8, 8);
        fill.Sprite = "bar_fill";
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.62f;
        fill.CornerRadius = 20;
        fill.Color = new Vector4(1f, 0.78f, 0.25f, 1f);

        var radial = Add<Image>(root, "Radial");
        radial.Place(new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-250, -960));
        radial.Sprite = "clock";
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.7f;
        var vertical = Add<Image>(root, "Vertical");
        vertical.Place(new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-110, -960));
        vertical.Sprite = "heart";
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.55f;

        var dashed = Add<DashedOutline>(root, "Dashed");
        dashed.Place(new Vector2(0.5f, 0f), new Vector2(560, 200), new Vector2(-220, 560));
        dashed.Color = new Vector4(1f, 1f, 1f, 0.95f);
        dashed.Thickness = 10;
        dashed.CornerRadius = 40;
        var disc = Add<DashedOutline>(root, "Disc");
        disc.Place(new Vector2(0.5f, 0f), new Vector2(220, 220), new Vector2(330, 560));
        disc.Disc = true;
        disc.Color = new Vector4(1f, 0.85f, 0.3f, 1f);
        disc.Thickness = 10;
        var hint = Add<Label>(disc.GameObject, "Tap");
        hint.Stretch();
        hint.Text = "Tap!";
        hint.FontSize = 52;
        hint.Bold = true;
        hint.OutlineColor = new Vector4(0.16f, 0.12f, 0.25f, 1f);

        var bar = Add<Image>(root, "Bar");
        bar.Place(new Vector2(0.5f, 0f), new Vector2(1040, 236), new Vector2(0, 210));
        bar.Sprite = "panel";
        bar.Type = ImageType.Sliced;
        bar.Color = new Vector4(0.36f, 0.42f, 0.78f, 1f);
        for (var i = 0; i < 5; i++)
        {
            var slot = Add<Image>(bar.GameObject, "Slot" + i);
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2((i - 2) * 196, 0));
            slot.Sprite = "slot";
            slot.Type = ImageType.Sliced;
            slot.Color = new Vector4(0.88f, 0.9f, 1f, 1f);
            if (i == 4)
            {
                continue;
            }

            var view = Add<UIElement>(slot.GameObject, "View");
            view.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
            var body = Add<Image>(view.GameObject, "Body");
            body.Stretch();
            body.Sprite = "block_" + i + "_" + (i * 2 % 6);
            var face = Add<Image>(body.GameObject, "Face");
            face.Place(new Vector2(0.5f, 0.5f), new Vector2(105, 75), new Vector2(0, -6));
            face.Sprite = "face_" + i;
            if (i == 1)
            {
                var fxObject = new GameObject(engine, "MatchFx") { Layer = 5 };
                fxObject.Transform.SetParent(view.Transform, worldPositionStays: false);
                var fx = fxObject.AddComponent<ParticleEffect>();
                fx.Effect = "burst";
                fx.Count = 14;
            }
        }

        var faded = Add<Image>(root, "Faded");
        faded.Place(new Vector2(0f, 0f), new Vector2(200, 90), new Vector2(130, 450));
        faded.Sprite = "mystery";
        faded.Type = ImageType.Sliced;
        faded.Color = new Vector4(0.9f, 0.3f, 0.5f, 1f);
        faded.Alpha = 0.5f;
    }

    private static T Add<T>(GameObject parent, string name)
        where T : UIElement, new()
    {
        var go = new GameObject(parent.Engine, name) { Layer = 5 };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go.AddComponent<T>();
    }
}
