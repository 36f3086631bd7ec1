using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;

namespace Quillora.MainGame;

/// <summary>
/// Sizes the board camera once, on its first frame, so that the whole level fits: the orthographic size
/// is half the level's largest extent plus 10 (one unit per cell), whatever the cluster's turn. Tells the
/// game screen the size with "UpdateCameraSize".
/// </summary>
public sealed class CameraResize : Behaviour
{
    /// <summary>Cells of margin added to every extent of the level.</summary>
    public const int Margin = 10;

    public GameParams? gameParams;

    private Camera? _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
    }

    protected override void Start() => HandleCamera();

    /// <summary>Orthographic size that fits a level of these extents.</summary>
    public static float FitSize(int sizeX, int sizeY, int sizeZ) =>
        Math.Max(sizeX + Margin, Math.Max(sizeY + Margin, sizeZ + Margin)) * 0.5f;

    private void HandleCamera()
    {
        if (_camera is null || gameParams is null)
        {
            Log.Warning("[CameraResize] No camera or level parameters; the camera keeps its size.");
            return;
        }

        _camera.OrthographicSize = FitSize(gameParams.SizeX, gameParams.SizeY, gameParams.SizeZ);
        Engine.Events.Emit(EventName.UpdateCameraSize, _camera.OrthographicSize);
    }
}
