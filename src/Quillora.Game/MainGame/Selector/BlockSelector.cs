using Quillora.Engine;
using Quillora.Engine.Events;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;

namespace Quillora.MainGame;

/// <summary>
/// Turns a tap ("TrySelectBlock", the screen point) into a select request for the block under it: a ray
/// from the board camera through the point against the block layer. Only one block action runs at a
/// time: selection stays locked from a hit until that block calls back; taps meanwhile are dropped.
/// Outside play (before the countdown, and once the level is lost, won or never built) every request is
/// refused, whoever sends it.
/// </summary>
public sealed class BlockSelector : Behaviour
{
    /// <summary>The camera that shows the board; tap rays start from it (the main camera when unset).</summary>
    public Camera? mainCamera;

    /// <summary>Layers a tap can select; holds the block layer.</summary>
    public int blockLayer = 1 << BlockController.BlockLayerIndex;

    /// <summary>How the level stands (set by the scene builder); without one every request is taken.</summary>
    public LevelOutcome? outcome;

    private bool _selectable = true;

    /// <summary>True while a selected block's action runs.</summary>
    public bool IsLocked => !_selectable;

    protected override void Start()
    {
        Engine.Events.Listen(EventName.TrySelectBlock, this, TrySelectBlock);
    }

    private void TrySelectBlock()
    {
        if (!_selectable || outcome is { AcceptsSelection: false })
        {
            return;
        }

        var camera = mainCamera is not null && mainCamera.IsAlive ? mainCamera : Camera.Main;
        if (camera is null)
        {
            return;
        }

        var point = Engine.Events.GetVector3(EventName.TrySelectBlock);
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(point), out var hit, float.PositiveInfinity, blockLayer))
        {
            return;
        }

        var selector = hit.GameObject.GetComponent<ISelector>();
        if (selector is null)
        {
            return;
        }

        _selectable = false;
        selector.OnSelect(() => _selectable = true);
    }
}
