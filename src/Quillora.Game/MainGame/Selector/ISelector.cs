namespace Quillora.MainGame;

/// <summary>
/// Anything a tap can select. <see cref="OnSelect"/> starts the object's action and calls
/// <c>callback</c> exactly once: when that action has ended, or at once when the request starts none.
/// </summary>
public interface ISelector
{
    void OnSelect(Action? callback);
}
