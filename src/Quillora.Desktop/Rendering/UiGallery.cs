/*
 * Renders the engine's UI in a real window and saves what is drawn as PNG files. Run opens the
 * window, shows the scene from Build, then runs the kit, menu and end pages in turn and combines
 * their results into one bool. The pages share one engine and one renderer, so each starts from
 * what the last one left behind; the end page depends on the game that the menu page installs.
 * Time advances in steps of 1/60 second, and a picture is saved after a chosen number of steps.
 */
using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.UI;
using Quillora.UI;
using Raylib_cs;
using Canvas = Quillora.Engine.UI.Canvas;
using Image = Quillora.Engine.UI.Image;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// <c>Quillora --ui-gallery FILE [W H]</c>: one canvas holding every kind of UI element the renderer
/// draws (sprites, 9-slice panels and buttons, fills, labels with inline coins, wrapping and outlines,
/// dashed outlines, bar characters, a played burst) plus a few blocks under an orthographic camera,
/// saved as a PNG. Then the game's UI kit on the menu's sky, saved beside it: a sample window built
/// from the kit with one button held down (FILE-kit.png), and the notice window (FILE-notice.png); then the
/// menu's shop, skin and buy-lives windows on a sample record (FILE-shop.png, FILE-shop-countdown.png,
/// FILE-shop-ad.png, FILE-skins.png, FILE-trails.png, FILE-lives.png). Last, level 1 of the game with the
/// tutorial pages and the lose and win windows over it (FILE-end-*.png).
/// A quick look at the renderer without playing the game.
/// </summary>
public static partial class UiGallery
{
    /// <summary>
    /// Returns true only when the first picture and all three later pages report success. The
    /// variable saved starts as false and gets its first real value on the last of the 40 frames.
    /// </summary>
    public static bool Run(string pngPath, int width = 540, int height = 960)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // These hints must be set before InitWindow, because raylib reads the multisampling hint
        // when it creates the window. The renderer in turn is made after the window, once there is
        // a graphics context.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Quillora UI gallery");
        var engine = new GameEngine(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        // Looked up beside the executable, so the command works from any current directory.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var renderer = new GameRenderer(engine, content);
        var gallery = Build(engine);
        var saved = false;
        const int frames = 40;
        for (var frame = 0; frame < frames; frame++)
        {
            // The window can be resized while the gallery runs, so the engine gets the current
            // size before it steps and lays out the frame.
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // True at frame 28. The burst then gets the steps of frames 28 to 39, twelve in all,
            // and is 0.2 seconds old in the saved picture.
            if (frame == frames - 12)
            {
                foreach (var fx in engine.FindObjectsOfType<ParticleEffect>())
                {
                    fx.Play();
                }
            }

            foreach (var dashed in engine.FindObjectsOfType<DashedOutline>())
            {
                // Adds 0.8 over the 40 frames, moving the dashes a little on each one.
                dashed.DashOffset += 0.02f;
            }

            // A fixed step instead of measured time: the animations reach the same point in the
            // picture however long a frame takes to draw.
            engine.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw();
            if (frame == frames - 1)
            {
                // Saved after the draw but before EndDrawing, which swaps the buffers, so that the
                // frame just drawn is the one read.
                saved = renderer.SaveScreenshot(pngPath);
            }

            Raylib.EndDrawing();
        }

        // Hides the canvas tree alone. The camera, the blocks and the sphere are not children of
        // this root, so they stay active behind the later pages.
        gallery.SetActive(false);
        // The &= operator does not short-circuit, so a failed save still lets the later pages run.
        // Their order matters: RunEndWindowsPage reads GameDataManager.Instance, which is there
        // once RunMenuWindowsPage has installed the game.
        saved &= RunKitPage(engine, renderer, pngPath);
        saved &= RunMenuWindowsPage(engine, renderer, content, pngPath);
        saved &= RunEndWindowsPage(engine, renderer, pngPath);
        // The renderer goes before the window, because CloseWindow destroys the OpenGL context
        // that freeing textures and shaders needs.
        renderer.Dispose();
        Raylib.CloseWindow();
        return saved;
    }

    /// <summary>The kit page: frames run until each sight is ready, then it is saved.</summary>
    private static bool RunKitPage(GameEngine engine, GameRenderer renderer, string pngPath)
    {
        var frame = KitPage(engine);
        // The output path without its extension: "out/ui.png" gives "out/ui", and the pictures
        // become "out/ui-kit.png" and "out/ui-notice.png". A bare file name has an empty directory
        // part and stays relative.
        var stem = Path.Combine(Path.GetDirectoryName(pngPath) ?? string.Empty, Path.GetFileNameWithoutExtension(pngPath));
        var saved = true;

        frame.OpenWindow(nameof(KitSampleWindow));
        // Lets 0.4 seconds pass before the button's rectangle is read below, so that the pointer
        // is aimed at where the button stands by then.
        Frames(engine, renderer, 24);
        var buy = frame.GetScreen<KitSampleWindow>(nameof(KitSampleWindow))!.Held!;
        var face = buy.GetComponent<UIElement>()!;
        // DrawRect is in canvas units while the pointer works in screen units, hence the
        // conversion. The button is held for three steps, and the saved frame is a fourth.
        engine.Input.SetPointer(face.Canvas!.CanvasToScreen(face.DrawRect.Center), held: true);
        Frames(engine, renderer, 3);
        saved &= Frames(engine, renderer, 1, stem + "-kit.png");

        // Released and moved to the origin in one call, so the next step sees neither a held
        // pointer nor one over the button, and the notice window opens without a press.
        engine.Input.SetPointer(Vector2.Zero, held: false);
        frame.CloseCurrentWindow();
        frame.OpenWindow(ScreenIds.UINoticeWindow, new UINoticeWindowProperties { message = NameConstants.AdsShowErrorMessage });
        Frames(engine, renderer, 30);
        saved &= Frames(engine, renderer, 1, stem + "-notice.png");
        return saved;
    }

    /// <summary>
    /// Level 1 of the game (installed by the menu windows' page), then each tutorial page, the two lose windows
    /// and the win window (counting, counted, held) over it.
    /// </summary>
    private static bool RunEndWindowsPage(GameEngine engine, GameRenderer renderer, string pngPath)
    {
        // Unlike in the other pages, the stem already ends in "-end-", so the names below are
        // added without a dash: "ui.png" leads to "ui-end-win.png".
        var stem = Path.Combine(Path.GetDirectoryName(pngPath) ?? string.Empty, Path.GetFileNameWithoutExtension(pngPath)) + "-end-";
        GameDataManager.Instance!.UserData.CurrentLevel = 1;
        // The single & is deliberate in effect: the 80 frames run even when StartLevel returns
        // false, and its result still counts towards the return value.
        var saved = LevelStart.StartLevel(engine, 1) & Frames(engine, renderer, 80);
        // A frame already in the engine is used as it is, and then it must know the tutorial, lose
        // and win screens itself. The templates here serve only when none is found.
        var frame = engine.FindObjectOfType<UIFrame>() ?? UIFrame.Create(engine, new UISettings
        {
            ScreenTemplates = [UITutorialPanel.Template(), UILoseWindow.Template(), UIWinWindow.Template(), UINoticeWindow.Template()],
        });
        // The panel is shown again with a new index for each page and hidden once, after the loop.
        // The index also names the file, counting from zero: "tutorial0.png".
        for (var page = 0; page < UITutorialPanel.PageTexts.Count; page++)
        {
            frame.ShowPanel(ScreenIds.UITutorialPanel, new UITutorialPanelProperties { tutorialIndex = page });
            saved &= Frames(engine, renderer, 30, stem + "tutorial" + page + ".png");
        }

        frame.HidePanel(ScreenIds.UITutorialPanel);
        foreach (var timeUp in new[] { true, false })
        {
            // The same window is opened with each value of isTimeUp: first true, saved as
            // "lose-timeup.png", then false, saved as "lose-full.png".
            frame.OpenWindow(ScreenIds.UILoseWindow, new UILoseWindowProperties { isTimeUp = timeUp });
            saved &= Frames(engine, renderer, 40, stem + (timeUp ? "lose-timeup.png" : "lose-full.png"));
        }

        frame.CloseCurrentWindow();
        frame.OpenWindow(ScreenIds.UIWinWindow, new UIWinWindowProperties { coin = 50 });
        // The three win pictures follow one opening of the window, so the steps add up: 36 (0.6
        // seconds) catches the coins counting, 116 shows them counted, and 119 has the button
        // held.
        saved &= Frames(engine, renderer, 36, stem + "win-counting.png");
        saved &= Frames(engine, renderer, 80, stem + "win.png");
        var twice = frame.GetScreen<UIWinWindow>(ScreenIds.UIWinWindow)!.btnClaimDouble!.GetComponent<UIElement>()!;
        engine.Input.SetPointer(twice.Canvas!.CanvasToScreen(twice.DrawRect.Center), held: true);
        saved &= Frames(engine, renderer, 3, stem + "win-held.png");
        // Run only disposes the renderer and closes the window after this, so no engine step
        // handles the release.
        engine.Input.SetPointer(Vector2.Zero, held: false);
        return saved;
    }

    /// <summary>
    /// Steps and draws count frames, saving the last one when a screenshot path is given. Without a
    /// path the result is true, so callers that only let time pass may ignore it. A count of zero
    /// draws and saves nothing and also returns true, even with a path.
    /// </summary>
    private static bool Frames(GameEngine engine, GameRenderer renderer, int count, string? screenshot = null)
    {
        var saved = true;
        for (var i = 0; i < count; i++)
        {
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw();
            if (screenshot is not null && i == count - 1)
            {
                saved = renderer.SaveScreenshot(screenshot);
            }

            Raylib.EndDrawing();
        }

        return saved;
    }

    /// <summary>The menu's sky with the kit's counters and level number, and a screen frame with the sample and notice windows.</summary>
    private static UIFrame KitPage(GameEngine engine)
    {
        var root = new GameObject(engine, "KitPage") { Layer = UIKit.UILayer };
        // Sorts below the window frame made at the end of this method, which has 10, and the menu
        // page's frame, which has 20, so the sky stays behind the windows.
        root.AddComponent<Canvas>().SortOrder = 1;
        var sky = UIKit.Add<Image>(root, "Sky");
        sky.Stretch();
        sky.Sprite = SpriteNames.Panel;
        // Takes the rounding off the panel sprite, so the stretched picture covers the canvas
        // right into its corners.
        sky.CornerRadius = 0f;
        sky.Color = new Vector4(0.55f, 0.78f, 0.95f, 1f);
        UIKit.CounterPill(root, "Coins", SpriteNames.Coin, new Vector2(0.27f, 0.93f)).Text = "1250";
        UIKit.CounterPill(root, "Hearts", SpriteNames.Heart, new Vector2(0.73f, 0.93f)).Text = "5";
        UIKit.StyledLabel(root, "Level", "Level 12", UITextStyle.Number, new Vector2(900, 160), new Vector2(0, 540));

        return UIFrame.Create(engine, new UISettings
        {
            ScreenTemplates = [UINoticeWindow.Template(), KitSampleWindow.Template()],
            SortOrder = 10,
        });
    }

    /// <summary>A window made of every kit part: a booster offer with an icon, texts, a price and the four button colours.</summary>
    private sealed class KitSampleWindow : UIWindow
    {
        /// <summary>The button the gallery holds down.</summary>
        public Button? Held { get; init; }

        /// <summary>
        /// The template is registered under the class name, and RunKitPage opens and fetches the
        /// window by that same name, so the two must change together.
        /// </summary>
        public static Prefab Template() => UIKit.ScreenTemplate(nameof(KitSampleWindow), root =>
        {
            var shell = UIKit.WindowShell(root, "Hammer", new Vector2(900, 1180), UIColours.Orange);
            var content = shell.Content.GameObject;
            UIKit.Icon(content, SpriteNames.Hammer, new Vector2(240, 240), new Vector2(0, 330));
            UIKit.StyledLabel(content, "Quantity", "x3", UITextStyle.Number, new Vector2(200, 110), new Vector2(150, 240));
            UIKit.StyledLabel(content, "Name", "Smash a block", UITextStyle.Bold, new Vector2(780, 80), new Vector2(0, 170));
            UIKit.StyledLabel(content, "Desc", "Taps one block away,\nwherever it sits.", UITextStyle.Body, new Vector2(780, 150), new Vector2(0, 75));
            UIKit.Price(content, "Price", 1200, new Vector2(400, 90), new Vector2(0, -25));
            var buy = UIKit.ActionButton(content, "Buy", "Buy", UIButtonColour.Green, new Vector2(560, 150), new Vector2(0, -150), SpriteNames.Coin);
            // The two middle buttons sit 200 either side of the centre and are 380 wide, which
            // leaves a gap of 20 between them.
            UIKit.ActionButton(content, "Watch", "Free", UIButtonColour.Blue, new Vector2(380, 130), new Vector2(-200, -300), SpriteNames.Play);
            UIKit.ActionButton(content, "Shop", "Shop", UIButtonColour.Orange, new Vector2(380, 130), new Vector2(200, -300), SpriteNames.Shop);
            UIKit.ActionButton(content, "GiveUp", "Give up", UIButtonColour.Red, new Vector2(380, 120), new Vector2(0, -430));
            // Added last because its properties take the buttons built above: Held lets RunKitPage
            // find the button to press, and CloseButton is what Start listens to.
            root.AddComponent(new KitSampleWindow { Held = buy.Button, CloseButton = shell.Close });
        });

        /// <summary>
        /// Wires the close button once the component starts; a window without one is left unwired.
        /// </summary>
        protected override void Start() => CloseButton?.AddListener(Close);
    }

    /// <summary>
    /// Builds the first scene and returns its canvas root, which Run later switches off as a whole.
    /// The 3D objects are made apart from that root.
    /// </summary>
    private static GameObject Build(GameEngine engine)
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
            // A spacing of 1.5 from -3.75 centres a row of six on x = 0, the sixth block standing
            // at 3.75. Further kinds would extend the row to the right.
            block.Transform.Position = new Vector3(-3.75f + kind * 1.5f, -1.2f, 0);
            // Each kind is turned a quarter further than the one before, so neighbours show
            // different sides; kind 4 faces as kind 0 does. The fixed yaw and tilt keep a block
            // from being seen flat on.
            block.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(kind * MathF.PI / 2f + 0.5f, -0.35f, 0);
            var mesh = block.AddComponent<MeshRenderer>();
            mesh.Material = ArtKeys.BlockMaterial;
            mesh.Shape = MeshShape.RoundedCube;
            // The remainder keeps the index in range when there are more kinds than styles; the
            // expression below wraps the same way.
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

        // Layer 5 is also what Add gives the elements below, so the whole canvas tree shares one
        // layer.
        var root = new GameObject(engine, "Gallery") { Layer = 5 };
        root.AddComponent<Canvas>();

        var title = Add<Label>(root, "Title");
        // The arguments are the anchor as a fraction of the parent, the size, and the offset from
        // the anchor. Y points up, so elements hung from the top have negative offsets.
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
        // The tag puts a coin in the middle of the line, with text on both sides of it.
        price.Text = "Unlock for 250 <sprite=0> today";
        price.FontSize = 60;
        price.Bold = true;
        price.Color = new Vector4(0.23f, 0.16f, 0.3f, 1f);
        var wrap = Add<Label>(card.GameObject, "Wrap");
        wrap.Place(new Vector2(0.5f, 0.5f), new Vector2(880, 170), new Vector2(0, -20));
        // Tests automatic wrapping at the box's 880 units and an explicit break in one label,
        // along with two characters outside ASCII.
        wrap.Text = "It\u2019s a long line \u2022 that wraps inside its box\nand a second line after a break";
        wrap.FontSize = 44;
        wrap.Color = new Vector4(0.23f, 0.16f, 0.3f, 1f);
        var left = Add<Label>(card.GameObject, "Left");
        left.Place(new Vector2(0.5f, 0f), new Vector2(880, 60), new Vector2(0, 60));
        left.Text = "left";
        left.Align = TextAlign.Left;
        left.FontSize = 40;
        left.Color = new Vector4(0.4f, 0.3f, 0.5f, 1f);
        // Shares its box with the label above; only the alignment differs, so the two texts stand
        // at opposite ends of one line.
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
            // Nine icons 100 wide at steps of 115 run from x = 80 to x = 1000, with gaps of 15.
            icon.Place(new Vector2(0f, 1f), new Vector2(100, 100), new Vector2(80 + i * 115, -680));
            icon.Sprite = icons[i];
            icon.PreserveAspect = true;
        }

        string[] buttons = ["button_green", "button_blue", "button_yellow", "button"];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = Add<Image>(root, buttons[i]);
            // Steps of 265 leave 25 between buttons 240 wide; the fourth is centred at x = 935.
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
        // The inset of 8 leaves 604 by 40 inside the 620 by 56 track. Each corner radius is half
        // its bar's height, 20 here and 28 on the track, so both have round ends; change the
        // heights and radii together.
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
        // Shows 252 of the 360 degrees. The heart beside it is filled to 0.55 of its height, so
        // each fill method stops visibly part way.
        radial.FillAmount = 0.7f;
        var vertical = Add<Image>(root, "Vertical");
        vertical.Place(new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-110, -960));
        vertical.Sprite = "heart";
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.55f;

        // Run finds this outline and the disc below by their type and moves their dashes on each
        // frame.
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
            // Slots 0 to 4 sit at -392, -196, 0, 196 and 392: centred on the bar, with 16 between
            // them.
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2((i - 2) * 196, 0));
            slot.Sprite = "slot";
            slot.Type = ImageType.Sliced;
            slot.Color = new Vector4(0.88f, 0.9f, 1f, 1f);
            // The last slot gets no block, so the picture shows an empty slot as well.
            if (i == 4)
            {
                continue;
            }

            var view = Add<UIElement>(slot.GameObject, "View");
            view.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
            var body = Add<Image>(view.GameObject, "Body");
            body.Stretch();
            // The second argument runs 0, 2, 4, 0 over the four filled slots.
            body.Sprite = SpriteNames.BlockBody(i, i * 2 % 6);
            var face = Add<Image>(body.GameObject, "Face");
            face.Place(new Vector2(0.5f, 0.5f), new Vector2(105, 75), new Vector2(0, -6));
            face.Sprite = SpriteNames.Face(i);
            if (i == 1)
            {
                var fxObject = new GameObject(engine, "MatchFx") { Layer = 5 };
                // Keeping the local position puts the burst at the middle of its block's view. It
                // is not played here; Run starts it shortly before the picture is taken.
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
        // The colour's own alpha is 1, so the fading comes from the element's Alpha alone.
        faded.Alpha = 0.5f;
        return root;
    }

    /// <summary>
    /// Makes a child in the parent's engine and returns its element unplaced, so the caller goes on
    /// to call Place or Stretch. The local transform is kept on attaching, which makes the position
    /// relative to the parent.
    /// </summary>
    private static T Add<T>(GameObject parent, string name)
        where T : UIElement, new()
    {
        var go = new GameObject(parent.Engine, name) { Layer = 5 };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go.AddComponent<T>();
    }
}
