using System.Numerics;
using Quillora.Engine;

namespace Quillora.MainGame;

/// <summary>
/// Reads the pointer every frame and tells a tap from a drag by how long the press lasts. A press that
/// begins away from the game screen's UI switches rotation on while it lasts ("EnableRotation" in each
/// counted frame); its release switches it off ("DisableRotation"), and a press shorter than
/// <see cref="timeCheck"/> is a tap ("TrySelectBlock" with the pointer's screen position).
/// While the UI holds the pointer (an open window, wherever the pointer is, or a UI element under it),
/// while the loading screen is shown and before the countdown has started, no press is taken; a release
/// there still ends a rotation that is on.
/// </summary>
public sealed class InputHandler : Behaviour
{
    /// <summary>Press length in seconds below which a release counts as a tap.</summary>
    public float timeCheck = 0.25f;

    /// <summary>Layer of the UI elements that shield the board.</summary>
    public int UILayer = 5;

    /// <summary>How the level stands (set by the scene builder): presses count only once the countdown has started.</summary>
    public LevelOutcome? outcome;

    private float _clickTime;
    private bool _clicked;

    /// <summary>A press that began away from the UI is on.</summary>
    public bool IsPressing => _clicked;

    /// <summary>Whether the pointer is now over an element of the UI layer.</summary>
    public bool IsPointerOverUIElement() => IsPointerOverUIElement(Engine.Input.PointerPosition);

    protected override void Update()
    {
        var input = Engine.Input;
        if (Engine.UI.IsPointerTaken || !IsBoardLive())
        {
            if (input.ButtonUp && _clicked)
            {
                _clicked = false;
                _clickTime = 0f;
                Engine.Events.Emit(EventName.DisableRotation);
            }

            return;
        }

        if (input.ButtonDown)
        {
            _clickTime = 0f;
            _clicked = true;
        }

        if (input.Button && _clicked && _clickTime < timeCheck)
        {
            _clickTime += Engine.Time.DeltaTime;
            Engine.Events.Emit(EventName.EnableRotation);
        }

        if (input.ButtonUp && _clicked)
        {
            _clicked = false;
            Engine.Events.Emit(EventName.DisableRotation);
            if (_clickTime < timeCheck)
            {
                var p = input.PointerPosition;
                Engine.Events.Emit(EventName.TrySelectBlock, new Vector3(p.X, p.Y, 0f));
            }

            _clickTime = 0f;
        }
    }

    private bool IsBoardLive()
    {
        if (LoadingManager.Instance?.LoadingActive == true)
        {
            return false;
        }

        return outcome is null || outcome.IsCountdownStarted;
    }

    private bool IsPointerOverUIElement(Vector2 screenPoint)
    {
        var results = Engine.UI.RaycastAll(screenPoint);
        for (var i = 0; i < results.Count; i++)
        {
            if (results[i].GameObject.Layer == UILayer)
            {
                return true;
            }
        }

        return false;
    }
}
