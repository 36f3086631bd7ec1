namespace Quillora;

/// <summary>Ids of the screens of the screen framework; each equals the name of its screen class and template.</summary>
public static class ScreenIds
{
    public const string UIMainMenuPanel = nameof(UIMainMenuPanel);

    public const string UIMainGamePanel = nameof(UIMainGamePanel);

    public const string UITutorialPanel = nameof(UITutorialPanel);

    public const string UIBuyLiveWindow = nameof(UIBuyLiveWindow);

    public const string UISettingWindow = nameof(UISettingWindow);

    public const string UIShopWindow = nameof(UIShopWindow);

    public const string UISkinWindow = nameof(UISkinWindow);

    public const string UIBuyBoosterWindow = nameof(UIBuyBoosterWindow);

    public const string UIWinWindow = nameof(UIWinWindow);

    public const string UILoseWindow = nameof(UILoseWindow);

    public const string UINoticeWindow = nameof(UINoticeWindow);
}
