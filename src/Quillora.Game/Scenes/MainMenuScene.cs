using Quillora.Engine;
using Quillora.Engine.Scenes;
using Quillora.MainMenu;
using Quillora.UI;

namespace Quillora;

/// <summary>
/// The menu scene: the level loader, which starts a level on "PlayGame", and the menu's UI root with its
/// screens (<see cref="MainMenuScreens"/>), built on this visit's set of shop products.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var engine = scene.Engine;
        LevelLoader.Create(assets);
        UIMainMenuController.Create(engine, MainMenuScreens.Settings(IAPProductCatalog.Create()));
    }
}
