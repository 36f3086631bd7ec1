using Quillora.Audio;
using Quillora.Engine;
using Quillora.Engine.Analytics;

namespace Quillora.Desktop;

/// <summary>Installs the game into the desktop engine and starts it.</summary>
public static class GameStartup
{
    /// <summary>Installs the game with its analytics file in <paramref name="dataDir"/> and the sound bank the host made.</summary>
    public static void Install(GameEngine engine, string contentDir, string dataDir, SoundBank sounds)
    {
        AnalyticsServices.Set(engine, new JsonLinesAnalyticsClient(Path.Combine(dataDir, "analytics.jsonl")));
        SoundBank.Install(engine, sounds);
        GameBootstrap.Install(engine, GameContent.Load(contentDir));
    }

    /// <summary>Starts in the loading scene, or straight in a level when <paramref name="level"/> is above 0.</summary>
    public static void Start(GameEngine engine, int level)
    {
        if (level > 0 && LevelStart.StartLevel(engine, level))
        {
            return;
        }

        engine.Scenes.LoadScene(GameBootstrap.FirstScene);
    }
}
