using Quillora.Engine;

namespace Quillora.UI;

/// <summary>
/// Whether the developer's tools (the menu's level debug widget) are shown in this run: the host turns them on
/// for a run (the desktop's --dev flag), or the preference <see cref="PreferenceKey"/> holds "on" for every run.
/// Players never see them.
/// </summary>
public static class DeveloperTools
{
    /// <summary>The preference that turns the tools on for every run when it holds <see cref="On"/>.</summary>
    public const string PreferenceKey = "DeveloperTools";

    public const string On = "on";

    public static bool IsOn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSingletonSlot(typeof(DeveloperTools)) is true
            || string.Equals(engine.Preferences.GetString(PreferenceKey), On, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Turns the tools on for this run; hosts call it before the menu is built.</summary>
    public static void Enable(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SetSingletonSlot(typeof(DeveloperTools), true);
    }
}
