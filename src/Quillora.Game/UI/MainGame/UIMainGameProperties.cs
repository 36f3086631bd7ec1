using Quillora.Engine.UI;

namespace Quillora.UI;

// The records the game screen's controller fills when it opens a screen of the game scene; each screen
// reads its own. A new record is made for every opening. (The notice window's record lives with the
// notice window, which both scenes share.)

/// <summary>What the win window hands out: the coins of the level's reward (the controller sends 50).</summary>
public sealed class UIWinWindowProperties : WindowProperties
{
    public int coin;
}

/// <summary>How the level was lost: true at time-up, false for a full bar (the revive differs).</summary>
public sealed class UILoseWindowProperties : WindowProperties
{
    public bool isTimeUp;
}

/// <summary>What the buy-booster window sells: which booster, for how many coins, how many of it.</summary>
public sealed class UIBuyBoosterWindowProperties : WindowProperties
{
    public const int DefaultPrice = 1200;
    public const int DefaultQuantity = 3;

    public BoosterType boosterType = BoosterType.Hammer;
    public int price = DefaultPrice;
    public int quantity = DefaultQuantity;
}

/// <summary>Which tutorial page the tutorial panel shows (0 to 4).</summary>
public sealed class UITutorialPanelProperties : PanelProperties
{
    public int tutorialIndex;
}
