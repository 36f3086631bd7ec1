using Quillora.Engine.Scenes;

namespace Quillora;

/// <summary>The menu scene.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
    }
}
