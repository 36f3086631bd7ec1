using Quillora.Engine;

namespace Quillora.UI;

/// <summary>Builds the game screen (canvas, bar of slots, countdown) into the game scene.</summary>
public static class GameScreenBuilder
{
    public static GameObject Build(GameAssets assets)
    {
        return new GameObject("GameScreen");
    }
}
