using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>What the notice window shows; the scene controllers fill it from the text of "OpenNotice".</summary>
public sealed class UINoticeWindowProperties : WindowProperties
{
    /// <summary>The text to show, as it is (line breaks kept).</summary>
    public string? message;
}

/// <summary>
/// A window with one message and an OK button, opened by both scenes' controllers on "OpenNotice".
/// Confirming emits "CloseNotice" (so what hid itself for the notice comes back), plays the click and
/// closes the window, in that order. The close button, and so a back press, confirm the same way: a
/// notice closed any other way would leave the hidden objects hidden.
/// </summary>
public sealed class UINoticeWindow : UIWindow<UINoticeWindowProperties>
{
    /// <summary>The message label (rich text: "&lt;sprite=0&gt;" shows a coin).</summary>
    public Label? textMessage;

    public Button? btnConfirm;

    /// <summary>The notice window's template, listed in the screen settings of the menu and the game scene.</summary>
    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UINoticeWindow, root =>
    {
        var shell = UIKit.WindowShell(root, "Notice", new Vector2(860, 660), UIColours.Blue);
        var content = shell.Content.GameObject;
        var message = UIKit.StyledLabel(content, "Message", string.Empty, UITextStyle.Body, new Vector2(740, 300), new Vector2(0, 60));
        var ok = UIKit.ActionButton(content, "ConfirmButton", "OK", UIButtonColour.Green, new Vector2(380, 140), new Vector2(0, -170));
        root.AddComponent(new UINoticeWindow { textMessage = message, btnConfirm = ok.Button, CloseButton = shell.Close });
    });

    /// <summary>Runs at each opening, before the window shows: puts the record's message on the label.</summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        if (textMessage is not null)
        {
            textMessage.Text = Properties.message ?? string.Empty;
        }
    }

    /// <summary>First frame (after the first opening): binds the OK and close buttons.</summary>
    protected override void Start()
    {
        btnConfirm?.AddListener(Confirm);
        CloseButton?.AddListener(Confirm);
    }

    private void Confirm()
    {
        Engine.Events.Emit(EventName.CloseNotice);
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Close();
    }
}
