using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The game scene's pause window, registered as the settings window until the real one (switches,
/// links, back to the menu) takes its place in the screen list. Resume, the close button and a back
/// press all close it and resume the level ("PauseGame" false); a level that has ended stays stopped.
/// </summary>
public sealed class UIPlaceholderSettingWindow : UIWindow
{
    public Button? btnResume;

    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UISettingWindow, root =>
    {
        var shell = UIKit.WindowShell(root, "Paused", new Vector2(820, 560), UIColours.Blue);
        var content = shell.Content.GameObject;
        UIKit.StyledLabel(content, "Message", "The clock is stopped.", UITextStyle.Body, new Vector2(700, 100), new Vector2(0, 70));
        var resume = UIKit.ActionButton(content, "ResumeButton", "Resume", UIButtonColour.Green, new Vector2(460, 150), new Vector2(0, -80), SpriteNames.Play);
        root.AddComponent(new UIPlaceholderSettingWindow { btnResume = resume.Button, CloseButton = shell.Close });
    });

    /// <summary>First frame (after the first opening): binds resume and close.</summary>
    protected override void Start()
    {
        btnResume?.AddListener(Resume);
        CloseButton?.AddListener(Resume);
    }

    private void Resume()
    {
        if (State != ScreenState.Open)
        {
            return;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Close();
        Engine.Events.Emit(EventName.PauseGame, false);
    }
}
