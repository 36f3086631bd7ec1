using Quillora.Engine.Scenes;

namespace Quillora.MainGame;

/// <summary>The game scene: board, camera, input, boosters and the game screen.</summary>
public static class InGameScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
    }
}
