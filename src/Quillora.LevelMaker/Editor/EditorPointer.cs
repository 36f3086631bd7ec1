using System.Numerics;
using Quillora.Engine;

namespace Quillora.LevelMaker;

/// <summary>
/// The pointer on the editor's 3D view, every frame in Update: a press away from the panel turns rotation
/// on for the game's rotator while it is held; a short press that hardly moved is a click that paints the
/// block under it. Presses on the panel are left to its buttons.
/// </summary>
public sealed class EditorPointer : Behaviour
{
    /// <summary>A press shorter than this, moving less than <see cref="ClickSlopPixels"/>, is a click.</summary>
    public const float ClickSeconds = 0.3f;

    public const float ClickSlopPixels = 6f;

    public LevelEditor? editor;

    private bool _pressing;
    private float _pressSeconds;
    private Vector2 _pressAt;

    protected override void Update()
    {
        var input = Engine.Input;
        if (editor is null)
        {
            return;
        }

        if (input.ButtonDown && !Engine.UI.IsPointerOverUI(input.PointerPosition) && editor.Maker.PendingQuestion is null)
        {
            _pressing = true;
            _pressSeconds = 0f;
            _pressAt = input.PointerPosition;
            Engine.Events.Emit(EventName.EnableRotation);
        }

        if (!_pressing)
        {
            return;
        }

        _pressSeconds += Engine.Time.UnscaledDeltaTime;
        if (input.ButtonUp || !input.Button)
        {
            _pressing = false;
            Engine.Events.Emit(EventName.DisableRotation);
            if (_pressSeconds < ClickSeconds && Vector2.Distance(_pressAt, input.PointerPosition) < ClickSlopPixels)
            {
                editor.ClickAt(input.PointerPosition);
            }
        }
    }
}
