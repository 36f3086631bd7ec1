using Quillora.Engine;
using Quillora.Engine.Analytics;

namespace Quillora.Desktop;

/// <summary>Installs the game into the desktop engine and starts it.</summary>
public static class GameStartup
{
    public static void Install(GameEngine engine, string contentDir, string dataDir)
    {
        // The first scene and the managers are made before the first frame, so the engine must already be the running one.
        engine.MakeCurrent();
        AnalyticsServices.Set(engine, new JsonLinesAnalyticsClient(Path.Combine(dataDir, "analytics.jsonl")));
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
