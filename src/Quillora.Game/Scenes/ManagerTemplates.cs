using Quillora.Engine;

namespace Quillora;

/// <summary>The manager templates at "Managers/" + class name, each carrying its manager with its editor-set fields.</summary>
public static partial class ManagerTemplates
{
    public static void Register(GameEngine engine, GameAssets assets)
    {
        RegisterManagers(engine, assets);
    }

    static partial void RegisterManagers(GameEngine engine, GameAssets assets);
}
