using Quillora.Engine;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Desktop.Rendering;

public static partial class UiGallery
{
    /// <summary>
    /// The menu's windows over the kit page's sky, on a sample record: the shop with its free coins ready and
    /// counting down, the skin window on each tab, the
    /// buy-lives window with no heart left. The game, with its levels from <paramref name="content"/>, is installed
    /// in the gallery's engine here, once, for its player record and for the pages after this one.
    /// </summary>
    private static bool RunMenuWindowsPage(GameEngine engine, GameRenderer renderer, string content, string pngPath)
    {
        foreach (var kitFrame in engine.FindObjectsOfType<UIFrame>())
        {
            kitFrame.CloseCurrentWindow();
        }

        engine.MakeCurrent();
        GameBootstrap.Install(engine, GameContent.Load(content));
        var data = GameDataManager.Instance!.UserData;
        data.Coin = 1250;
        data.Heart = 0;
        data.HeartFullTime = engine.DateClock.Now.AddSeconds(UserData.MaxHeart * UserData.HeartCountdown - 754);
        data.UnlockBlockStyle(0);
        data.UnlockTrailStyle(3);
        data.UseTrailStyle(3);

        var frame = UIFrame.Create(engine, new UISettings
        {
            ScreenTemplates = [UIShopWindow.Template(), UISkinWindow.Template(), UIBuyLiveWindow.Template()],
            SortOrder = 20,
        });
        var stem = Path.Combine(Path.GetDirectoryName(pngPath) ?? string.Empty, Path.GetFileNameWithoutExtension(pngPath));
        var saved = true;

        frame.OpenWindow(ScreenIds.UIShopWindow);
        Frames(engine, renderer, 30);

        // The free coins: ready (the sample record's first claim), claimed a minute ago (the countdown to a
        // claim paid by an ad), and past the ad timer.
        foreach (var (claimedAgo, name) in new[] { (86400, "-shop.png"), (61, "-shop-countdown.png"), (400, "-shop-ad.png") })
        {
            data.LastTimeGetFreeCoin = engine.DateClock.Now.AddSeconds(-claimedAgo);
            Frames(engine, renderer, 2);
            saved &= Frames(engine, renderer, 1, stem + name);
        }

        frame.CloseCurrentWindow();
        frame.OpenWindow(ScreenIds.UISkinWindow);
        Frames(engine, renderer, 30);
        saved &= Frames(engine, renderer, 1, stem + "-skins.png");
        frame.GetScreen<UISkinWindow>(ScreenIds.UISkinWindow)!.btnTabTrail!.Click();
        Frames(engine, renderer, 4);
        saved &= Frames(engine, renderer, 1, stem + "-trails.png");

        frame.CloseCurrentWindow();
        frame.OpenWindow(ScreenIds.UIBuyLiveWindow);
        Frames(engine, renderer, 30);
        saved &= Frames(engine, renderer, 1, stem + "-lives.png");
        return saved;
    }
}
