using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Puts the game into an engine: the three scenes by name, the manager templates under "Managers/",
/// and the shared assets. Hosts call <see cref="Install"/> once and then load <see cref="FirstScene"/>
/// (or another scene when started straight into a level).
/// </summary>
public static class GameBootstrap
{
    public const string FirstScene = "Loading";

    public static GameAssets Install(GameEngine engine, GameContent content)
    {
        var assets = new GameAssets(content);
        engine.SetSingletonSlot(typeof(GameAssets), assets);
        ManagerTemplates.Register(engine, assets);
        engine.Scenes.Register("Loading", scene => LoadingScene.Build(scene, assets));
        engine.Scenes.Register("MainMenu", scene => MainMenuScene.Build(scene, assets));
        engine.Scenes.Register("InGame", scene => MainGame.InGameScene.Build(scene, assets));
        return assets;
    }

    /// <summary>The assets installed into the running engine.</summary>
    public static GameAssets Assets => AssetsOf(GameEngine.RequireCurrent());

    /// <summary>The assets installed into <paramref name="engine"/>.</summary>
    public static GameAssets AssetsOf(GameEngine engine) =>
        engine.GetSingletonSlot(typeof(GameAssets)) as GameAssets
        ?? throw new InvalidOperationException("The game is not installed in this engine.");
}
