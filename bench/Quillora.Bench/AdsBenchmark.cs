using Ads;
using Quillora.Engine;
using Quillora.Engine.Ads;

namespace Quillora.Bench;

/// <summary>
/// Frame cost and garbage of the ad service over the local ad client, in the menu: with the banner up and
/// nothing changing; with an interstitial on screen that does not change state; and after that ad has been
/// closed and the next one reloaded. Each of the three should allocate nothing per frame.
/// </summary>
internal static class AdsBenchmark
{
    public static void Run()
    {
        var engine = new GameEngine();
        var client = new SimulatedAdClient(engine, new AdSimulationSettings
        {
            ConsentRequired = false,
            LoadSeconds = 0.1f,
            FullScreenSeconds = 600f,
            ReportFromWorkerThread = true,
        });
        AdServices.Set(engine, client);
        engine.MakeCurrent();
        GameBootstrap.Install(engine, new GameContent(string.Empty));
        engine.Scenes.LoadScene(GameBootstrap.FirstScene);
        StepUntil(engine, () => GoogleAdmobManager.Instance is { IsInitialized: true } ads && ads._interstitialAdHandler!.CanShowAd && engine.Scenes.ActiveScene.Name == "MainMenu", "ads ready in the menu");
        var manager = GoogleAdmobManager.Instance!;
        manager.AdsShowConfig = new AdsShowConfig { adsCappingTime = 0f, levelShowRate = 1 };
        Console.WriteLine($"ads banner shown: {client.VisibleBanner is not null}");
        Program.Measure("ads idle", engine, warmupFrames: 300, frames: 3000);

        manager.ShowInterstitialAd(null);
        // On screen once its opened, impression and paid reports (the last of them) have been taken in.
        var log = (Quillora.Engine.Diagnostics.MemoryLogSink)engine.LogSink;
        StepUntil(engine, () => client.OnScreen is not null && log.Contains(Quillora.Engine.Diagnostics.LogLevel.Info, "Interstitial ad paid 1000 USD."), "interstitial on screen");
        Program.Measure("ads showing", engine, warmupFrames: 120, frames: 3000);
        Console.WriteLine($"ads still on screen: {client.OnScreen is not null}");

        client.OnScreen!.Close();
        StepUntil(engine, () => !manager._interstitialAdHandler!.IsRunning && manager._interstitialAdHandler.CanShowAd
            && log.Messages(Quillora.Engine.Diagnostics.LogLevel.Info).Count(m => m.StartsWith("[Admob] Interstitial ad loaded", StringComparison.Ordinal)) == 2, "closed and reloaded");
        Program.Measure("ads after close and reload", engine, warmupFrames: 120, frames: 3000);
    }

    private static void StepUntil(GameEngine engine, Func<bool> condition, string what)
    {
        for (var i = 0; i < 100_000; i++)
        {
            if (condition())
            {
                return;
            }

            engine.Step(1f / 64f);
            if (i % 64 == 63)
            {
                // Reports come from the client's own thread; give it a moment.
                Thread.Yield();
            }
        }

        throw new TimeoutException("Not reached: " + what);
    }
}
