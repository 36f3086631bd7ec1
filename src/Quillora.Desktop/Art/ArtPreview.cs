/*
 * Paints a fixed gallery of the game's art and exports it as an image, reporting success as a
 * bool. Run loads the painters, steps the trails and burst through a short simulation, has
 * DrawFrame lay out the sheet, then frees what it loaded. Flat items are placed in screen pixels,
 * while blocks, trails and the burst live in world space; World converts between the two so that
 * both line up. TrailHead is shared by the simulation and the drawing, which keeps each block at
 * the tip of its trail.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// One frame showing all the generated art (icons, panels and buttons, every block skin
/// in every kind and expression, every trail and the collision burst), saved as a PNG.
/// Used to look at the art under a virtual display: <c>Quillora --art-preview FILE</c>.
/// </summary>
public static class ArtPreview
{
    /// <summary>
    /// The positions in DrawFrame are written by hand for a sheet of this size, so changing it
    /// means laying the items out again.
    /// </summary>
    public const int Width = 1200;
    public const int Height = 1000;
    /// <summary>
    /// Used by both World and the camera's view height, 1000 / 78 = about 12.8 units; the two must
    /// agree or blocks drift away from their labels.
    /// </summary>
    private const float PixelsPerUnit = 78f;

    /// <summary>Opens a window (unless one is open), draws the preview and writes it to <paramref name="pngPath"/>.</summary>
    public static bool Run(string pngPath)
    {
        // A window that was already open belongs to the caller, so it is neither configured here
        // nor closed at the end.
        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            // Raylib reads this flag only while creating the window, so it has to come before
            // InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Width, Height, "Quillora art preview");
        }

        Font font = LoadFont();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var icons = IconPainter.Load();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Timed apart from the other skins; this step also compiles the block shader and, if
        // nothing has used them yet, paints the features shared by all skins.
        var blocks = BlockArt.Load(null, BlockStyle.DefaultId);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The default skin is already cached, so going over it again costs nothing and the time
        // measured covers the others.
        for (int style = 0; style < BlockArt.StyleCount; style++)
        {
            blocks.Preload(style);
        }

        var particles = ParticleArt.Load();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[Art] painted icons and panels in {Ms(t0, t1):F0} ms, the default block skin in {Ms(t1, t2):F0} ms, the other skins and particles in {Ms(t2, t3):F0} ms"));
        var trails = TrailStyle.All.Select((t, i) => new Trail(t, (uint)(i + 11))).ToArray();
        var burst = new Burst();

        // Run the effects for a moment so the frame shows them in full flight.
        const float dt = 1f / 60f;
        const int steps = 34;
        // The bound is inclusive, giving 35 updates; the last puts the heads at 34/60 s, the same
        // time DrawFrame receives.
        for (int step = 0; step <= steps; step++)
        {
            for (int i = 0; i < trails.Length; i++)
            {
                trails[i].Update(dt, TrailHead(i, step * dt), true, Palette.Kind(i % BlockArt.KindCount));
            }

            // Starts at step 25, so the burst gets ten updates, about 0.17 s, before it is drawn.
            if (step == steps - 9)
            {
                burst.Play(World(new Vector2(1080, 930)), Palette.Kind(0), 12, 0.9f);
            }

            burst.Update(dt);
        }

        bool saved = false;
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            DrawFrame(font, icons, blocks, particles, trails, burst, steps * dt);
            if (frame == 1)
            {
                // Read the back buffer before it is swapped away.
                Rlgl.DrawRenderBatchActive();
                // Raylib batches 2D drawing, so without the flush just above, text and shapes
                // still queued would be missing from the image.
                Image shot = Raylib.LoadImageFromScreen();
                saved = Raylib.ExportImage(shot, pngPath);
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();
        }

        // GPU resources must be released while the window's graphics context still exists, hence
        // before CloseWindow.
        particles.Dispose();
        blocks.Dispose();
        icons.Dispose();
        // Raylib owns its default font, so only a font loaded from the file is unloaded; the
        // texture ids tell them apart.
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }

        if (ownWindow)
        {
            Raylib.CloseWindow();
        }

        if (!saved)
        {
            Console.Error.WriteLine($"[Art] Could not write the preview to \"{pngPath}\"");
        }

        return saved;
    }

    /// <summary>
    /// Converts Stopwatch ticks to milliseconds: at 10,000,000 ticks per second, 25,000 ticks give
    /// 2.5 ms.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private static Font LoadFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Quicksand-Bold.ttf");
        if (File.Exists(path))
        {
            // Null and 0 request Raylib's default character set. Glyphs are rasterised at 48 and
            // drawn smaller, which is why bilinear filtering is set.
            Font f = Raylib.LoadFontEx(path, 48, null, 0);
            if (Raylib.IsFontValid(f))
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
        }

        Console.Error.WriteLine($"[Art] Font \"{path}\" is missing, using Raylib's default font");
        return Raylib.GetFontDefault();
    }

    // Screen pixel → world point on the z = 0 plane of the orthographic preview camera.
    private static Vector3 World(Vector2 screen) =>
        new((screen.X - Width / 2f) / PixelsPerUnit, -(screen.Y - Height / 2f) / PixelsPerUnit, 0);

    /// <summary>
    /// Moves right at 640 pixels per second with a 10-pixel wave, shifted by one radian per row; at
    /// 34/60 s, x is about 1153.
    /// </summary>
    private static Vector3 TrailHead(int row, float seconds)
    {
        float y = 524 + row * 67;
        float x = 790 + seconds * 640;
        return World(new Vector2(x, y + 10 * MathF.Sin(seconds * 9 + row)));
    }

    private static void DrawFrame(Font font, IconPainter icons, BlockArt blocks, ParticleArt particles, Trail[] trails, Burst burst, float seconds)
    {
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, Palette.SkyTop, Palette.SkyBottom);
        Text(font, "Quillora art preview", new Vector2(24, 12), 36, Palette.Ink);

        // Icons
        for (int i = 0; i < IconPainter.IconKeys.Count; i++)
        {
            string key = IconPainter.IconKeys[i];
            // Nine icons to a row: index 10 lands at column 1, row 1, centre (192, 220). A third
            // row would run into the panels that start at y 290.
            int col = i % 9, row = i / 9;
            var centre = new Vector2(70 + col * 122, 102 + row * 118);
            icons.DrawIcon(key, centre, 88, Palette.White);
            TextCentred(font, key, centre + new Vector2(0, 52), 18, Palette.Ink);
        }

        // Panels and buttons
        icons.GetPanel("panel").Draw(new Rectangle(24, 290, 260, 170), Palette.White);
        TextCentred(font, "Level 12", new Vector2(154, 318), 30, Palette.Ink);
        icons.GetPanel("slot").Draw(new Rectangle(44, 352, 220, 84), Palette.White);
        for (int i = 0; i < 3; i++)
        {
            // Shows kinds 0, 2 and 4.
            blocks.GetFaceTexture(BlockStyle.DefaultId, i * 2, BlockArt.Idle).Draw(new Rectangle(60 + i * 66, 362, 60, 60), Palette.White);
        }

        icons.GetPanel("panel-dark").Draw(new Rectangle(300, 290, 200, 64), Palette.White, 64f / IconPainter.PanelSize);
        icons.DrawIcon("heart", new Vector2(330, 322), 48, Palette.White);
        Text(font, "5  Full", new Vector2(362, 306), 30, Palette.White);
        icons.GetPanel("pill").Draw(new Rectangle(300, 372, 200, 64), Palette.White, 64f / IconPainter.PanelSize);
        icons.DrawIcon("coin", new Vector2(332, 404), 50, Palette.White);
        Text(font, "1250", new Vector2(370, 388), 30, Palette.Ink);

        string[] buttons = ["button-green", "button-blue", "button-yellow", "button-red", "button-purple", "button-grey"];
        string[] labels = ["Play", "Shop", "Claim", "Retry", "Skins", "Locked"];
        for (int i = 0; i < buttons.Length; i++)
        {
            int col = i % 3, row = i / 3;
            var r = new Rectangle(520 + col * 222, 290 + row * 86, 206, 72);
            icons.GetPanel(buttons[i]).Draw(r, Palette.White);
            TextCentred(font, labels[i], new Vector2(r.X + r.Width / 2, r.Y + 14), 32, Palette.White, outline: true);
        }

        // Blocks: one row per skin, one column per kind, expressions across the columns.
        Text(font, "Block skins (kind 0..5)", new Vector2(24, 462), 24, Palette.Ink);
        Text(font, "Trails", new Vector2(1080, 462), 24, Palette.Ink);
        var camera = new Camera3D(new Vector3(0, 0, 40), Vector3.Zero, Vector3.UnitY, Height / PixelsPerUnit, CameraProjection.Orthographic);
        Raylib.BeginMode3D(camera);
        // DrawBlock only queues from here on; nothing is drawn until EndBlocks, which must run
        // before EndMode3D.
        blocks.BeginBlocks(camera);
        // The front already faces the camera along +Z; this turns it left and tips it down, so the
        // right side and top show too.
        var turn = Quaternion.CreateFromYawPitchRoll(-0.62f, 0.42f, 0);
        for (int style = 0; style < BlockArt.StyleCount; style++)
        {
            for (int kind = 0; kind < BlockArt.KindCount; kind++)
            {
                // Shifts the expressions by one per skin: kind 3 of style 4 gives 7 % 5 = 2,
                // Happy.
                int expression = (kind + style) % BlockArt.ExpressionCount;
                var centre = World(new Vector2(190 + kind * 100, 552 + style * 118));
                // The start time grows with the column, so an expression that comes up again in a
                // row is seen at another moment.
                var pose = BlockArt.Pose(expression, 0.1f + kind * 0.07f);
                blocks.DrawBlock(BlockArt.ModelMatrix(centre, turn, 0.9f, pose), style, kind, expression, Palette.White);
            }
        }

        // Trails with a small block at the head of each.
        for (int i = 0; i < trails.Length; i++)
        {
            var head = TrailHead(i, seconds);
            // Faces the block to the right, its direction of travel, but 0.5 radians short of full
            // profile so that its face stays visible.
            var facing = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2 - 0.5f, 0.35f, 0);
            blocks.DrawBlock(BlockArt.ModelMatrix(head, facing, 0.5f, BlockArt.Pose(BlockArt.Move, seconds)), BlockStyle.DefaultId, i % BlockArt.KindCount, BlockArt.Move, Palette.White);
        }

        var bumped = World(new Vector2(1080, 930));
        // Sits left of and behind the burst's centre. At 0.12 s the collision wobble has swung
        // past its squash: k is about -0.064, so the block is slightly long along its facing axis.
        blocks.DrawBlock(BlockArt.ModelMatrix(bumped + new Vector3(-0.55f, 0, -0.6f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.35f, 0), 0.6f, BlockArt.Pose(BlockArt.Collision, 0.12f)), BlockStyle.DefaultId, 0, BlockArt.Collision, Palette.White);

        blocks.EndBlocks();
        // Drawn after EndBlocks, so the opaque blocks are already in place.
        foreach (var trail in trails)
        {
            trail.Draw(camera, particles);
        }

        burst.Draw(camera, particles);
        Raylib.EndMode3D();

        // Labels use pixel coordinates, so they wait until 3D mode has ended; the 118 step matches
        // the block rows.
        for (int style = 0; style < BlockArt.StyleCount; style++)
        {
            var s = BlockStyle.All[style];
            Text(font, $"{s.Id} {s.Name}", new Vector2(24, 540 + style * 118), 22, Palette.Ink);
        }

        for (int i = 0; i < trails.Length; i++)
        {
            Text(font, $"{trails[i].Style.Id} {trails[i].Style.Name}", new Vector2(790, 494 + i * 67), 18, Palette.InkSoft);
        }

        Text(font, "burst", new Vector2(960, 900), 18, Palette.InkSoft);
    }

    private static void Text(Font font, string text, Vector2 at, float size, Color colour) =>
        Raylib.DrawTextEx(font, text, at, size, 1, colour);

    /// <summary>
    /// Centres horizontally only; the given y is the top of the text.
    /// </summary>
    private static void TextCentred(Font font, string text, Vector2 topCentre, float size, Color colour, bool outline = false)
    {
        // Size and spacing must equal those passed to DrawTextEx, or the text ends up off centre.
        Vector2 m = Raylib.MeasureTextEx(font, text, size, 1);
        var at = new Vector2(topCentre.X - m.X / 2, topCentre.Y);
        if (outline)
        {
            for (int dx = -2; dx <= 2; dx += 2)
            {
                // Takes the values -2, 0 and 2, like dx, so nine ink copies lie under the final
                // text and leave a 2-pixel rim.
                for (int dy = -2; dy <= 3; dy += 2)
                {
                    Raylib.DrawTextEx(font, text, at + new Vector2(dx, dy), size, 1, Palette.Ink);
                }
            }
        }

        Raylib.DrawTextEx(font, text, at, size, 1, colour);
    }
}
