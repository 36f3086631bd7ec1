namespace Quillora;

/// <summary>Fixed names the game shares: the preference key, store product ids, scene names and notices.</summary>
public static class NameConstants
{
    /// <summary>Preference key of the saved player record.</summary>
    public const string UserData = "UserData";

    public const string FreeCoinPackageName = "com.mirelark.Quillora3D.free_coin";

    public const string RemoveAdsPackage = "com.mirelark.Quillora3D.remove_ads";

    public const string MainMenuScene = "MainMenu";

    public const string InGameScene = "InGame";

    public const string NotEnoughCoinMessage = "Not enough coins";

    /// <summary>Two lines; the apostrophe is U+2019.</summary>
    public const string AdsShowErrorMessage = "We couldn\u2019t load the ads.\nPlease try again later!";
}
