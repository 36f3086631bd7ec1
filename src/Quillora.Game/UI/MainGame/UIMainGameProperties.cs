using Quillora.Engine.UI;

namespace Quillora.UI;

// The records the game screen's controller fills when it opens a screen of the game scene; each screen
// reads its own. A new record is made for every opening. (The notice window's record lives with the
// notice window, which both scenes share.)

/// <summary>What the win window hands out: the coins of the level's reward (the controller sends 50).</summary>
public sealed class UIWinWindowProperties : WindowProperties
{
    /// <summary>Coins of a single claim; a double claim pays twice this.</summary>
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

/// <summary>Which tutorial page the tutorial panel shows.</summary>
public sealed class UITutorialPanelProperties : PanelProperties
{
    /// <summary>The page to show: 0 the tap, 1 the drag (level 1), 2 the hammer (level 7), 3 the extra time (level 15), 4 the undo (level 20).</summary>
    public int tutorialIndex;

    /// <summary>The button a booster page points the hand at (the game panel's button of that booster); none shows no hand.</summary>
    public UIElement? pointAt;
}
