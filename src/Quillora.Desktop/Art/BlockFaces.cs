/*
 * Builds the face pictures from vector shapes filled onto Canvas objects, in pixel coordinates
 * with y running down. PaintAtlas has PaintBase paint one background for the skin and kind, copies
 * it into each cell, then adds marks or the arrow through PaintDecal and, on front cells, a
 * feature layer. Those layers come from PaintFeatures, which depends on the expression alone, so
 * one set can serve every skin and kind. FrontCell is the single map from expression to cell;
 * PaintAtlas reads it backwards through ExpressionAt. Nothing here keeps mutable state between
 * calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// Paints the face atlas of one block skin and kind: 4 × 2 cells of <see cref="Cell"/> pixels.
/// Row 0 holds the character's front in the expressions Idle, Collision, Happy and Move;
/// row 1 holds the side face (arrow towards the front and the kind's mark), the back face
/// (a big mark), the Blink front and a plain face.
/// </summary>
internal static class BlockFaces
{
    /// <summary>
    /// The drawing code uses fixed pixel positions that assume 128, with 64 as the centre. Changing
    /// this value alone resizes the canvases but not the artwork on them.
    /// </summary>
    public const int Cell = 128;
    public const int Columns = 4;
    public const int Rows = 2;

    /// <summary>
    /// An unknown expression gets the Idle cell. Each expression needs a cell of its own, because
    /// ExpressionAt returns the first one that matches.
    /// </summary>
    public static (int Column, int Row) FrontCell(int expression) => expression switch
    {
        BlockArt.Idle => (0, 0),
        BlockArt.Collision => (1, 0),
        BlockArt.Happy => (2, 0),
        BlockArt.Move => (3, 0),
        BlockArt.Blink => (2, 1),
        _ => (0, 0),
    };

    /// <summary>
    /// PaintAtlas tests this cell, BackCell and PlainCell before it looks for a front, so none of
    /// them may share a position with a FrontCell result, or that expression would not be painted.
    /// </summary>
    public static readonly (int Column, int Row) SideCell = (0, 1);
    public static readonly (int Column, int Row) BackCell = (1, 1);
    public static readonly (int Column, int Row) PlainCell = (3, 1);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The kind's mark: heart, triangle, star, square, circle, diamond for kinds 0..5.</summary>
    public static Shape Mark(int kind, Vector2 c, float r) => kind switch
    {
        0 => Shape.Heart(c + V(0, r * 0.05f), r * 2.15f),
        1 => Shape.Regular(c + V(0, r * 0.15f), r * 1.12f, 3, r * 0.2f),
        2 => Shape.Star(c + V(0, r * 0.06f), r * 1.12f, r * 0.5f, 5, r * 0.1f),
        3 => Shape.RoundBox(c, V(r * 0.8f, r * 0.8f), r * 0.25f),
        4 => Shape.Circle(c, r * 0.86f),
        5 => Shape.RoundPolygon(r * 0.14f, c + V(0, -r * 1.1f), c + V(r * 0.82f, 0), c + V(0, r * 1.1f), c + V(-r * 0.82f, 0)),
        _ => Shape.Circle(c, r * 0.5f),
    };

    /// <summary>The arrow on the side faces, pointing to the top of the cell (the block's front).</summary>
    public static Shape Arrow(Vector2 tip, float size)
    {
        // The tip is the topmost point and the head widens downwards at 45 degrees. For tip (64,
        // 20) and size 36 the head ends near y = 42.3.
        var head = Shape.RoundPolygon(size * 0.1f, tip, tip + V(size * 0.62f, size * 0.62f), tip + V(-size * 0.62f, size * 0.62f));
        // The shaft starts at 0.48 of the size below the tip, while the head reaches 0.62, so the
        // two overlap and join without a gap. At size 36 that is about 37.3 against 42.3.
        var shaft = Shape.RoundBox(tip + V(0, size * 0.78f), V(size * 0.2f, size * 0.3f), size * 0.08f);
        return head | shaft;
    }

    /// <summary>The character's features for one expression on a transparent cell.</summary>
    public static Canvas PaintFeatures(int expression)
    {
        var c = new Canvas(Cell, Cell);
        Color ink = Palette.Ink;
        Color white = Palette.White;
        Color cheek = Palette.Blush;
        // The eyes sit 20 pixels either side of the centre line x = 64. The cheeks, brows and
        // mouths are placed around the same line.
        var leftEye = V(44, 58);
        var rightEye = V(84, 58);

        // The cheeks belong to every expression and go down first, so later features lie over
        // them.
        c.Fill(Shape.Ellipse(V(30, 76), V(9, 6)), cheek, 3);
        c.Fill(Shape.Ellipse(V(98, 76), V(9, 6)), cheek, 3);

        switch (expression)
        {
            case BlockArt.Collision:
                foreach (float side in new[] { -1f, 1f })
                {
                    var eye = side < 0 ? leftEye : rightEye;
                    // "> <" squint
                    float dx = 8 * -side;
                    // The middle point is the tip of the squint and must face the nose. For the
                    // left eye dx is 8, giving (36, 50), (52, 58), (36, 66), a ">"; for the right
                    // eye dx is -8, which mirrors it to "<".
                    c.Fill(Shape.Polyline(3.4f, eye + V(-dx, -8), eye + V(dx, 0), eye + V(-dx, 8)), ink);
                }

                c.Fill(Shape.Polyline(2.6f, V(50, 84), V(55.5f, 80), V(61, 84), V(66.5f, 80), V(72, 84), V(77.5f, 80)), ink);
                // A little sweat drop.
                var drop = Shape.Circle(V(104, 44), 6) | Shape.RoundPolygon(1, V(99, 42), V(104, 30), V(109, 42));
                // The grown, half-transparent ink must come before the blue body, which then
                // covers its middle and leaves a 2 pixel outline.
                c.Fill(drop.Grow(2), Palette.WithAlpha(ink, 0.5f));
                c.Fill(drop, new Color(170, 226, 255, 255));
                break;

            case BlockArt.Happy:
                foreach (var eye in new[] { leftEye, rightEye })
                {
                    // This angle span lies on the opposite side of the circle from the one Blink
                    // uses, so happy eyes curve the other way from closed lids.
                    c.Fill(Shape.Arc(eye + V(0, 4), 8, 6.5f, MathF.PI * 1.1f, MathF.PI * 1.9f), ink);
                }

                // The box starts at y = 76, the circle's centre, so the intersection keeps only
                // the lower half of the disc: an open mouth with a flat top.
                var mouth = Shape.Circle(V(64, 76), 14).Intersect(Shape.RoundBox(V(64, 88), V(20, 12), 0));
                c.Fill(mouth.Grow(0.5f), ink);
                // The tongue is clipped to the mouth shrunk by 2.5 pixels, which keeps an ink rim
                // around it. The circle alone would reach y = 100, well below the mouth's end at
                // 90.
                c.Fill(Shape.Circle(V(64, 92), 8).Intersect(mouth.Grow(-2.5f)), new Color(255, 120, 140, 255));
                break;

            case BlockArt.Move:
                foreach (var eye in new[] { leftEye, rightEye })
                {
                    c.Fill(Shape.Ellipse(eye, V(8.5f, 10)), ink);
                    // The highlights go over the ink and use the same offsets in both eyes instead
                    // of mirrored ones, so both seem lit from one side.
                    c.Fill(Shape.Circle(eye + V(-2.5f, -4), 3.4f), white);
                    c.Fill(Shape.Circle(eye + V(3, 3.5f), 1.6f), white);
                }

                // Eager brows and a little "o".
                c.Fill(Shape.Segment(V(35, 42), V(52, 46), 2.6f), ink);
                c.Fill(Shape.Segment(V(93, 42), V(76, 46), 2.6f), ink);
                c.Fill(Shape.Ellipse(V(64, 82), V(6, 7)), ink);
                c.Fill(Shape.Ellipse(V(64, 85), V(3.5f, 3)), new Color(255, 120, 140, 255));
                break;

            case BlockArt.Blink:
                foreach (var eye in new[] { leftEye, rightEye })
                {
                    c.Fill(Shape.Arc(eye + V(0, -3), 8, 5f, MathF.PI * 0.15f, MathF.PI * 0.85f), ink);
                }

                // Same mouth arc as in Idle, so switching between the two for a blink moves only
                // the eyes.
                c.Fill(Shape.Arc(V(64, 72), 10, 5, MathF.PI * 0.2f, MathF.PI * 0.8f), ink);
                break;

            // Unknown expressions are drawn as Idle, in line with the fallback in FrontCell.
            default: // Idle
                foreach (var eye in new[] { leftEye, rightEye })
                {
                    c.Fill(Shape.Ellipse(eye, V(7.5f, 9)), ink);
                    c.Fill(Shape.Circle(eye + V(-2, -3.5f), 3), white);
                    c.Fill(Shape.Circle(eye + V(2.5f, 3.5f), 1.4f), white);
                }

                c.Fill(Shape.Arc(V(64, 72), 10, 5, MathF.PI * 0.2f, MathF.PI * 0.8f), ink);
                break;
        }

        return c;
    }

    /// <summary>Paints the whole atlas of one skin and kind, using the shared feature layers.</summary>
    public static Canvas PaintAtlas(BlockStyle style, int kind, IReadOnlyList<Canvas> features)
    {
        var atlas = new Canvas(Cell * Columns, Cell * Rows);
        // The background is the same for all cells, so it is painted once and copied; each cell
        // then gets its decals on its own canvas.
        Canvas baseCell = PaintBase(style, kind);

        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                var cell = new Canvas(Cell, Cell);
                cell.CopyFrom(baseCell, 0, 0);
                if ((col, row) == SideCell)
                {
                    PaintDecal(cell, style.Id, kind, Arrow(V(64, 20), 36));
                    PaintDecal(cell, style.Id, kind, Mark(kind, V(64, 92), 17));
                }
                else if ((col, row) == BackCell)
                {
                    PaintDecal(cell, style.Id, kind, Mark(kind, V(64, 64), 30));
                }
                else if ((col, row) != PlainCell)
                {
                    // Only the five front cells get here: the whole of row 0 and (2, 1), which
                    // yields Blink.
                    int expression = ExpressionAt(col, row);
                    // A small mark on the forehead keeps the kind readable from the front too.
                    PaintDecal(cell, style.Id, kind, Mark(kind, V(64, 30), 8.5f));
                    // The list is indexed by expression number, so it must hold a layer for each
                    // expression in that order; a shorter list throws. The layer goes on last,
                    // over the forehead mark.
                    cell.Blit(features[expression], 0, 0);
                }

                atlas.CopyFrom(cell, col * Cell, row * Cell);
            }
        }

        return atlas;
    }

    /// <summary>
    /// Searches FrontCell for the expression shown at this cell, so the layout is written down only
    /// once. A cell without a match falls back to Idle.
    /// </summary>
    private static int ExpressionAt(int col, int row)
    {
        for (int e = 0; e < BlockArt.ExpressionCount; e++)
        {
            if (FrontCell(e) == (col, row))
            {
                return e;
            }
        }

        return BlockArt.Idle;
    }

    private static Canvas PaintBase(BlockStyle style, int kind)
    {
        var c = new Canvas(Cell, Cell);
        // The box takes a centre and half extents, so it spans 0 to 128. Growing it by 2 moves its
        // boundary outside the cell, and the border pixels are covered like the rest.
        var full = Shape.RoundBox(V(64, 64), V(64, 64), 0).Grow(2);
        Color k = Palette.Kind(kind);
        switch (style.Id)
        {
            case 0: // Candy: saturated, lighter at the top, candy stripes and a glossy streak
                c.Gradient(full, Palette.Mix(k, Palette.White, 0.2f), Palette.Mix(k, Palette.Ink, 0.08f));
                c.Fill(full, p =>
                {
                    // Stripes follow lines of equal x + y and repeat every 34 pixels along a row.
                    // Where x + y is 8.5 the sine is 1 and the white reaches its full alpha of
                    // 0.2; below a sine of 0.25 it is 0, and the ramp up to 0.55 softens the
                    // stripe's sides.
                    float wave = MathF.Sin((p.X + p.Y) * MathF.Tau / 34f);
                    float stripe = Math.Clamp((wave - 0.25f) / 0.3f, 0, 1);
                    return new Vector4(1, 1, 1, stripe * 0.2f);
                });
                c.Fill(Shape.RoundBox(V(46, 26), V(22, 7), 7).Rotate(V(46, 26), -0.3f), Palette.WithAlpha(Palette.White, 0.5f), 2);
                c.Fill(Shape.Circle(V(78, 18), 4), Palette.WithAlpha(Palette.White, 0.55f));
                break;

            case 1: // Pastel: flat, soft, with a stitched-looking inset border
                {
                    Color soft = Palette.Mix(k, Palette.White, 0.42f);
                    c.Fill(full, soft);
                    c.Fill(Shape.RoundBox(V(64, 64), V(46, 46), 14).Edge(3.5f), Palette.WithAlpha(Palette.Mix(k, Palette.Ink, 0.2f), 0.45f));
                    break;
                }

            case 2: // Toy wood: stained grain, raised frame
                {
                    Vector4 stain = Canvas.ToVector(Palette.Mix(Palette.Mix(k, Palette.Wood, 0.22f), Palette.White, 0.1f));
                    c.Fill(full, p =>
                    {
                        // The factor stays between 0.875 and 1.025. The inner sine bends the grain
                        // lines, and adding the kind shifts that bend so each kind gets its own
                        // pattern.
                        float grain = 0.95f + 0.05f * MathF.Sin((p.Y + 7 * MathF.Sin(p.X * 0.06f + kind)) * 0.42f)
                            + 0.025f * MathF.Sin(p.Y * 1.7f + MathF.Sin(p.X * 0.3f) * 2);
                        return new Vector4(stain.X * grain, stain.Y * grain, stain.Z * grain, 1);
                    });
                    var panel = Shape.RoundBox(V(64, 64), V(47, 47), 6);
                    // The panel spans 17 to 111, so subtracting it leaves a 17 pixel frame, and
                    // the shading touches only that.
                    c.Shade(full - panel, _ => 0.86f);
                    // The pale line is shifted down and the dark one up, and the dark one is drawn
                    // second, so light shows along the lower side of each edge.
                    c.Fill(panel.Edge(3f).Move(V(0, 1.5f)), Palette.WithAlpha(Palette.White, 0.25f));
                    c.Fill(panel.Edge(2.5f).Move(V(0, -1f)), Palette.WithAlpha(Palette.Ink, 0.3f));
                    break;
                }

            default: // Jelly: glowing centre, bubbles, wet highlight
                {
                    Vector4 centre = Canvas.ToVector(Palette.Mix(k, Palette.White, 0.28f));
                    Vector4 edge = Canvas.ToVector(k);
                    Vector4 rim = Canvas.ToVector(Palette.Mix(k, Palette.Ink, 0.1f));
                    c.Fill(full, p =>
                    {
                        // Distance from a point slightly up and left of the middle, where 1 means
                        // 80 pixels. Both blends give the plain kind colour at 0.7 (56 pixels), so
                        // no ring shows there. The corner (128, 128) has d of about 1.24, which is
                        // why the second blend is clamped.
                        float d = Vector2.Distance(p, V(60, 56)) / 80f;
                        return d < 0.7f ? Vector4.Lerp(centre, edge, d / 0.7f) : Vector4.Lerp(edge, rim, Math.Clamp((d - 0.7f) / 0.3f, 0, 1));
                    });
                    c.Fill(Shape.Circle(V(96, 100), 5), Palette.WithAlpha(Palette.White, 0.3f));
                    c.Fill(Shape.Circle(V(26, 96), 3.5f), Palette.WithAlpha(Palette.White, 0.3f));
                    c.Fill(Shape.Circle(V(104, 86), 2.5f), Palette.WithAlpha(Palette.White, 0.3f));
                    c.Fill(Shape.Ellipse(V(48, 24), V(26, 7)), Palette.WithAlpha(Palette.White, 0.38f), 3);
                    break;
                }
        }

        return c;
    }

    /// <summary>
    /// Paints a mark or arrow in the skin's own manner. <paramref name="edge"/> scales the outline and
    /// shadow widths for decals painted at another size (the bar's 2D characters).
    /// </summary>
    internal static void PaintDecal(Canvas c, int styleId, int kind, Shape shape, float edge = 1f)
    {
        // The style numbers must stay in step with PaintBase, where anything but 0 to 2 also takes
        // the last look. The edge factor does not resize the shape itself; the caller passes it at
        // its final size.
        Color k = Palette.Kind(kind);
        switch (styleId)
        {
            case 0:
                // The outline is a grown copy filled first; in the other order it would cover the
                // white mark.
                c.Fill(shape.Grow(3 * edge), Palette.KindDark(kind));
                c.Fill(shape, Palette.White);
                break;
            case 1:
                c.Fill(shape, Palette.Mix(k, Palette.Ink, 0.38f));
                break;
            case 2:
                // The pale copy sits slightly lower and is mostly hidden by the dark mark, leaving
                // a light lip underneath that makes the mark look carved.
                c.Fill(shape.Move(V(0, 1.5f * edge)), Palette.WithAlpha(Palette.White, 0.35f));
                c.Fill(shape, Palette.Mix(k, Palette.Ink, 0.55f));
                break;
            default:
                c.Fill(shape.Grow(2.5f * edge), Palette.WithAlpha(Palette.KindDark(kind), 0.55f));
                c.Fill(shape, Palette.WithAlpha(Palette.White, 0.92f));
                break;
        }
    }
}
