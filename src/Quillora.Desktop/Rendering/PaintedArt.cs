using System.Runtime;
using Quillora.Desktop.Art;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// The renderer's procedural art painted and baked on worker threads, which needs no window: the host
/// starts it before it opens the window, so painting and opening overlap, and the renderer only uploads
/// the pixels once the window is open (waiting for whatever is not painted yet).
/// </summary>
internal sealed record PaintedArt(IconPainter.Painted Icons, BlockArt.PaintedStyle Blocks, BakedPixels Particles, UiSprites.Painted Sprites, string LogoKey)
{
    /// <summary>Starts painting the icons, panels, particles, the renderer's sprites and the skin <paramref name="blockStyle"/>.</summary>
    public static Task<PaintedArt> Start(int blockStyle) => Task.Run(() =>
    {
        IconPainter.Painted? icons = null;
        BakedPixels? particles = null;
        UiSprites.Painted? sprites = null;
        BlockArt.PaintedStyle? blocks = null;
        Parallel.Invoke(
            () => icons = IconPainter.Paint(),
            () => particles = ParticleArt.Paint(),
            () =>
            {
                // The bar's block characters are painted over the skin's plain fronts.
                blocks = BlockArt.Paint(blockStyle);
                sprites = UiSprites.Paint(blocks);
            });

        // Painting leaves tens of megabytes of large canvases behind; give them back now, while the window
        // is still opening, rather than let them sit in the process beside the window's own memory.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return new PaintedArt(icons!, blocks!, particles!, sprites!, UiSprites.LogoKey(blocks!));
    });
}
