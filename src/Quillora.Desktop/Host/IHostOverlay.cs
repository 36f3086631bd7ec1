namespace Quillora.Desktop.Host;

/// <summary>
/// Something the desktop host draws over the game every frame (an ad, an editor's panels). Overlays
/// are added to <see cref="DesktopHost.Overlays"/> before the loop starts and run in the order added.
/// </summary>
public interface IHostOverlay
{
    /// <summary>
    /// True while the overlay takes the pointer and keys for itself: that frame the game sees the
    /// pointer released and no back press. Read once per frame, before the engine steps.
    /// </summary>
    bool WithholdsInput { get; }

    /// <summary>Once per frame in the input stage, before the engine steps, with the real seconds since the last frame.</summary>
    void Update(float deltaSeconds);

    /// <summary>Once per frame after the game's 3D and canvases are drawn, in window pixels (origin top left).</summary>
    void Draw();
}
