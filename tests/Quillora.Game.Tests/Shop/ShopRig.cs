using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Advertising;
using Quillora.UI;

namespace Quillora.Game.Tests.Shop;

/// <summary>
/// The game's managers with the fake ad client (initialised, a rewarded ad loaded) and a screen frame holding
/// the windows under test and the notice window, as the menu holds them. The "OpenNotice" texts are recorded
/// in place of the menu's notice window. Coins and hearts are set on the live record after start-up.
/// </summary>
internal sealed class ShopRig
{
    private ShopRig(AdsRig ads, UIFrame frame)
    {
        Ads = ads;
        Frame = frame;
        Host.Engine.Events.Listen(EventName.OpenNotice, this, () => Notices.Add(Host.Engine.Events.GetString(EventName.OpenNotice)));
    }

    public AdsRig Ads { get; }

    public UIFrame Frame { get; }

    public HeadlessHost Host => Ads.Host;

    public FakeAdClient Client => Ads.Client;

    public UserData Data => GameDataManager.Instance!.UserData;

    /// <summary>The texts sent with "OpenNotice", in order.</summary>
    public List<string?> Notices { get; } = [];

    public int Clicks => Host.Audio.Plays.Count(p => p.Clip == nameof(SoundName.ButtonClick));

    /// <summary>The record as it was last written to the preference store.</summary>
    public UserData Saved => UserData.FromJson(Host.Preferences.GetString(NameConstants.UserData, string.Empty), Host.Engine.DateClock, out _);

    /// <summary>The rewarded ads the client was asked to show so far.</summary>
    public int RewardedShows => Client.Ads.Where(a => a.Format == AdFormat.Rewarded).Sum(a => a.ShowCount);

    public static ShopRig Start(params Prefab[] windows) => Start(null, windows);

    public static ShopRig Start(Action<FakeAdClient>? arrange, params Prefab[] windows) => Start(arrange, adsOn: true, windows);

    /// <param name="adsOn">Whether the saved record has ads on (false: they were removed in an earlier run).</param>
    public static ShopRig Start(Action<FakeAdClient>? arrange, bool adsOn, params Prefab[] windows)
    {
        var ads = AdsRig.Start(arrange, adsOn: adsOn);
        var frame = UIFrame.Create(ads.Host.Engine, new UISettings { ScreenTemplates = [.. windows, UINoticeWindow.Template()] });
        ads.Host.Step();
        return new ShopRig(ads, frame);
    }

    public T Window<T>(string id)
        where T : UIWindowBase => Frame.GetScreen<T>(id)!;

    /// <summary>Opens a window and runs until it takes input.</summary>
    public T Open<T>(string id)
        where T : UIWindowBase
    {
        Assert.True(Frame.OpenWindow(id));
        var window = Window<T>(id);
        Host.StepUntil(() => window.State == ScreenState.Open, 60, id + " open");
        return window;
    }

    /// <summary>Runs until the window has finished closing.</summary>
    public void UntilHidden(UIWindowBase window) => Host.StepUntil(() => window.State == ScreenState.Hidden, 60, window.ScreenId + " hidden");

    /// <summary>Taps the button where it is drawn, as the player would.</summary>
    public void Tap(Button? button) => Host.Click(button ?? throw new InvalidOperationException("No button."));

    /// <summary>The rewarded ad on screen (the one the latest press asked for).</summary>
    public FakeAd RewardedOnScreen => Client.Showing is { Format: AdFormat.Rewarded } ad ? ad : throw new InvalidOperationException("No rewarded ad on screen.");

    /// <summary>The player watches the rewarded ad on screen to its end and closes it; runs until its answer has come.</summary>
    public void WatchToTheEnd()
    {
        var ad = RewardedOnScreen;
        ad.EarnReward();
        ad.Close();
        Host.Step(3);
    }
}
