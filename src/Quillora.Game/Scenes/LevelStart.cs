using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.MainMenu;

namespace Quillora;

/// <summary>Starts the game scene straight in a chosen level, skipping the loading scene and the menu (development and benchmarks).</summary>
public static class LevelStart
{
    /// <summary>
    /// Loads the player's record, puts level <paramref name="level"/>'s line into the level parameters and
    /// builds the game scene now. Returns false, with an error in the log, when the level text has no usable line for it.
    /// </summary>
    public static bool StartLevel(GameEngine engine, int level)
    {
        var assets = GameBootstrap.AssetsOf(engine);
        var saved = GameDataManager.Instance?.UserData.CurrentLevel;
        _ = LoadingManager.Instance;
        _ = AudioClipManager.Instance;
        _ = FirebaseManager.Instance;
        var lines = LevelLoader.SplitLines(assets.Content.LevelText);
        var lineNumber = LevelLoader.ChooseLine(level, engine.Random);
        if (LevelLoader.WhyLevelCannotStart(lines, assets.Content.LevelFileFound, level, lineNumber) is { } why)
        {
            Log.Error("Level " + level + " cannot start: " + why + ".");
            engine.Events.Emit(EventName.OpenNotice, LevelLoader.LevelUnavailableMessage + why + ".");
            return false;
        }

        if (saved is { } current && level < current)
        {
            // The game only counts the player's current level as won (an older one cannot raise the level
            // again), and its tutorials follow the saved level too.
            Log.Warning("Level " + level + " is below the saved level " + current + ": clearing it will not count as a win.");
        }

        assets.GameParams.SetData(level, lines[lineNumber - 1]);
        engine.Scenes.LoadScene(NameConstants.InGameScene);
        return true;
    }
}
