using Quillora.Engine;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

/// <summary>Small helpers shared by the core-service tests.</summary>
internal static class CoreTestSupport
{
    /// <summary>A local date-time with a fraction, for records built at a known moment.</summary>
    public static readonly DateTime Start = new(2025, 3, 2, 9, 30, 15, 250, DateTimeKind.Local);

    /// <summary>A headless host with only the data manager's template and two bare scenes ("MainMenu", "InGame").</summary>
    public static HeadlessHost DataHost(string? storedRecord = null, IPreferenceStore? preferences = null)
    {
        var host = new HeadlessHost(start: Start, preferences: preferences);
        if (storedRecord is not null)
        {
            host.Preferences.SetString(NameConstants.UserData, storedRecord);
        }

        host.Engine.RegisterResource("Managers/GameDataManager", new Prefab("GameDataManager", root => root.AddComponent<GameDataManager>()));
        host.Engine.Scenes.Register(NameConstants.MainMenuScene, _ => { });
        host.Engine.Scenes.Register(NameConstants.InGameScene, _ => { });
        host.Engine.Scenes.LoadScene(NameConstants.MainMenuScene);
        return host;
    }

    /// <summary>A headless host with the whole game installed (an empty level text).</summary>
    public static HeadlessHost GameHost(string? storedRecord = null)
    {
        var host = new HeadlessHost(start: Start);
        if (storedRecord is not null)
        {
            host.Preferences.SetString(NameConstants.UserData, storedRecord);
        }

        GameBootstrap.Install(host.Engine, new GameContent(string.Empty));
        return host;
    }

    /// <summary>Steps whole frames until the engine's game time reaches <paramref name="seconds"/>.</summary>
    public static void RunUntilTime(this HeadlessHost host, double seconds)
    {
        while (host.Engine.Time.TimeAsDouble < seconds - 1e-9)
        {
            host.Step();
        }
    }

    /// <summary>The local offset of a date as the stored form writes it: +hh:mm or -hh:mm.</summary>
    public static string LocalOffset(DateTime local)
    {
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var abs = offset.Duration();
        return sign + abs.Hours.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
            + abs.Minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A store in memory whose saves fail with a given reason while <see cref="Failure"/> is set.</summary>
internal sealed class FailingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public string? Failure { get; set; }

    public int Written { get; private set; }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value) => _inner.SetString(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void Save()
    {
        if (Failure is not null)
        {
            throw new IOException(Failure);
        }

        Written++;
    }

    public string? KeepAside(string label, string text) => _inner.KeepAside(label, text);
}
