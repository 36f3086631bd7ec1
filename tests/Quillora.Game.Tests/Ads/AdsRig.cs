using Ads;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Analytics;
using Quillora.Engine.Testing;
using Quillora.Game.Tests.Core;

namespace Quillora.Game.Tests.Advertising;

/// <summary>
/// The game's managers in a bare scene with a fake ad client, recording analytics and a fake remote
/// configuration whose fetch fails quietly (so the service keeps its own start rules unless a test sets some).
/// </summary>
internal sealed class AdsRig
{
    private AdsRig(HeadlessHost host, FakeAdClient client, RecordingAnalyticsClient analytics, FakeRemoteConfigClient remote)
    {
        Host = host;
        Client = client;
        Analytics = analytics;
        Remote = remote;
    }

    public HeadlessHost Host { get; }

    public FakeAdClient Client { get; }

    public RecordingAnalyticsClient Analytics { get; }

    public FakeRemoteConfigClient Remote { get; }

    public GoogleAdmobManager Ads => GoogleAdmobManager.Instance!;

    public UserData Data => GameDataManager.Instance!.UserData;

    public float MusicVolume => Host.Engine.Audio.MusicVolume;

    public float SoundVolume => Host.Engine.Audio.SoundVolume;

    /// <summary>The analytics events whose name starts with "ads_".</summary>
    public List<string> AdEvents => Analytics.EventTexts.Where(t => t.StartsWith("ads_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Builds the rig and runs until the ad service is initialised (unless <paramref name="waitForInit"/> is
    /// false). The saved record has the given level, ads switch and sound switches.
    /// </summary>
    public static AdsRig Start(
        Action<FakeAdClient>? arrange = null,
        int level = 5,
        bool adsOn = true,
        bool music = true,
        bool sound = true,
        Action<GoogleAdmobManager>? configure = null,
        bool waitForInit = true,
        Action<FakeRemoteConfigClient>? remote = null)
    {
        var record = new UserData(new ManualDateClock(CoreTestSupport.Start)) { CurrentLevel = level, EnableAds = adsOn, Music = music, Sound = sound };
        var host = CoreTestSupport.GameHost(record.ToJson());
        var client = new FakeAdClient();
        arrange?.Invoke(client);
        var analytics = new RecordingAnalyticsClient();
        var remoteClient = new FakeRemoteConfigClient { Status = LastFetchStatus.Failure, FailureReason = FetchFailureReason.Invalid };
        remote?.Invoke(remoteClient);
        AdServices.Set(host.Engine, client);
        AnalyticsServices.Set(host.Engine, analytics);
        RemoteConfigServices.Set(host.Engine, remoteClient);
        host.Engine.Scenes.Register("Bare", _ => { });
        host.Engine.Scenes.LoadScene("Bare");
        _ = GameDataManager.Instance;
        _ = AudioClipManager.Instance;
        _ = FirebaseManager.Instance;
        var ads = GoogleAdmobManager.Instance!;
        configure?.Invoke(ads);
        var rig = new AdsRig(host, client, analytics, remoteClient);
        if (waitForInit)
        {
            host.StepUntil(() => rig.Ads.IsInitialized, 20, "ad service initialised");

            // The loads' answers reach the handlers in the next frame.
            host.Step();
        }

        return rig;
    }

    /// <summary>Sets the showing rules in force.</summary>
    public void Rules(float cappingSeconds = 30f, bool aoa = false, bool aoaCapping = false, int levelShowRate = 1) =>
        Ads.AdsShowConfig = new AdsShowConfig { adsCappingTime = cappingSeconds, enableAOA = aoa, enableAOACapping = aoaCapping, levelShowRate = levelShowRate };

    /// <summary>The latest ad of a format that the client handed out.</summary>
    public FakeAd LatestAd(AdFormat format) => Client.Ads.Last(a => a.Format == format);

    public void Step(int frames = 1) => Host.Step(frames);
}
