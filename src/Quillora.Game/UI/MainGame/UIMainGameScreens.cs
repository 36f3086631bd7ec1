using Quillora.Engine;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>
/// What the game scene's screens are built with: the shared assets, the level's outcome, the scene's
/// arrival ledger and the booster controller whose rules the booster buttons ask (none in tests that
/// build the screen alone).
/// </summary>
public sealed record GameScreenContext(GameAssets Assets, LevelOutcome Outcome, ArrivalLedger Arrivals, BoosterController? Boosters);

/// <summary>
/// The screen settings of the game scene: every screen template the game screen's controller registers,
/// in one list. Panels are stacked in list order (the game panel first, so a tutorial panel listed after
/// it lies on top); windows stack in the order they are opened.
/// </summary>
public static class UIMainGameScreens
{
    public static UISettings Settings(GameScreenContext context) => new() { ScreenTemplates = Templates(context) };

    public static List<Prefab> Templates(GameScreenContext context) =>
    [
        UIMainGamePanel.Template(context),
        UITutorialPanel.Template(),
        UIBuyBoosterWindow.Template(),
        UIWinWindow.Template(),
        UILoseWindow.Template(),
        UISettingWindow.Template(context.Outcome),
        UINoticeWindow.Template(),
    ];
}
