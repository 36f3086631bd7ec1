using Ads;
using Quillora.Engine.Scenes;

namespace Quillora;

/// <summary>
/// The first scene: the loading screen while the managers start. Creating the loading manager shows the
/// screen; on its first frame it runs the start-up routine that loads the menu.
/// </summary>
public static class LoadingScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        _ = LoadingManager.Instance;
        _ = GameDataManager.Instance;
        _ = AudioClipManager.Instance;
        _ = FirebaseManager.Instance;
        _ = GoogleAdmobManager.Instance;
    }
}
