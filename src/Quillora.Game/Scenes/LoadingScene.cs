using Quillora.Engine.Scenes;

namespace Quillora;

/// <summary>The first scene: the loading screen while the managers start.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
    }
}
