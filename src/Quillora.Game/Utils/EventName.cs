namespace Quillora;

/// <summary>
/// The keys of the event bus. Every value equals its member name. The datum each key carries is noted
/// beside it ("none": emitted without a datum).
/// </summary>
public static class EventName
{
    /// <summary>None. Input handler: a press outside the UI is held; the rotator turns rotation on.</summary>
    public const string EnableRotation = nameof(EnableRotation);

    /// <summary>None. Input handler: that press was released; the rotator turns rotation off.</summary>
    public const string DisableRotation = nameof(DisableRotation);

    /// <summary>Vector3: the pointer's screen position at the release of a short press.</summary>
    public const string TrySelectBlock = nameof(TrySelectBlock);

    /// <summary>Move: one undo record for the booster controller's undo list.</summary>
    public const string AddBlockMove = nameof(AddBlockMove);

    /// <summary>int (BlockType): take one block of that kind out of the bar (undo).</summary>
    public const string RemoveBlockInStack = nameof(RemoveBlockInStack);

    /// <summary>RemoveBlockFromLevelData: hide blocks of a kind in the cluster (hammer).</summary>
    public const string RemoveBlockFromLevel = nameof(RemoveBlockFromLevel);

    /// <summary>int (BlockType): a triple of that kind was cleared; drop its undo records.</summary>
    public const string RemoveBlockUndoQueue = nameof(RemoveBlockUndoQueue);

    /// <summary>int (BlockType): a block left the cluster and goes to the bar.</summary>
    public const string GetBlock = nameof(GetBlock);

    /// <summary>float: seconds added to the countdown.</summary>
    public const string AddBonusTime = nameof(AddBonusTime);

    /// <summary>None. Play goes on after a rewarded ad.</summary>
    public const string Revive = nameof(Revive);

    /// <summary>None. Run the win test.</summary>
    public const string CheckWinGame = nameof(CheckWinGame);

    /// <summary>float: orthographic size of the board camera.</summary>
    public const string UpdateCameraSize = nameof(UpdateCameraSize);

    /// <summary>float: seconds left on the countdown.</summary>
    public const string UpdateGameDurationUI = nameof(UpdateGameDurationUI);

    /// <summary>None. Booster buttons show their counts again.</summary>
    public const string UpdateBoosterUI = nameof(UpdateBoosterUI);

    /// <summary>None. Skin items refresh their look.</summary>
    public const string UpdateSkinDataUI = nameof(UpdateSkinDataUI);

    /// <summary>None. The menu's Play button while the player has a heart.</summary>
    public const string PlayGame = nameof(PlayGame);

    /// <summary>int (GameResult): how the level ended.</summary>
    public const string FinishGame = nameof(FinishGame);

    /// <summary>None. The bar is one slot short of full; the countdown stops.</summary>
    public const string WillFinishGame = nameof(WillFinishGame);

    /// <summary>bool: pause (true) or resume (false) the level.</summary>
    public const string PauseGame = nameof(PauseGame);

    /// <summary>int (BoosterType): use a booster.</summary>
    public const string UseBooster = nameof(UseBooster);

    /// <summary>int 2 (never read): undo the last move without touching the bar.</summary>
    public const string UseBoosterUndoSpecial = nameof(UseBoosterUndoSpecial);

    /// <summary>None. Clear the bar's largest group.</summary>
    public const string DoBoosterHammer = nameof(DoBoosterHammer);

    /// <summary>None. Open the shop window.</summary>
    public const string OpenShop = nameof(OpenShop);

    /// <summary>None. Open the settings window.</summary>
    public const string OpenSetting = nameof(OpenSetting);

    /// <summary>None. Open the skins window.</summary>
    public const string OpenSkin = nameof(OpenSkin);

    /// <summary>None. Open the buy-lives window.</summary>
    public const string OpenBuyLives = nameof(OpenBuyLives);

    /// <summary>int (BoosterType): open the buy-booster window for that booster.</summary>
    public const string OpenBuyBooster = nameof(OpenBuyBooster);

    /// <summary>string: the message of the notice window.</summary>
    public const string OpenNotice = nameof(OpenNotice);

    /// <summary>None. The notice window was confirmed.</summary>
    public const string CloseNotice = nameof(CloseNotice);

    /// <summary>int: tutorial index 0 to 4.</summary>
    public const string OpenTutorial = nameof(OpenTutorial);

    /// <summary>None. A full-screen ad is about to show.</summary>
    public const string OpenLoadAds = nameof(OpenLoadAds);

    /// <summary>None. A full-screen ad closed or failed to show.</summary>
    public const string CloseLoadAds = nameof(CloseLoadAds);

    /// <summary>Vector3, stored without emission: world position of the cluster's first block (tutorial hand).</summary>
    public const string TutorialData = nameof(TutorialData);
}
