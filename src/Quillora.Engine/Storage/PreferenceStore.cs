using System.Text;
using System.Text.Json;
using Quillora.Engine.Diagnostics;

namespace Quillora.Engine.Storage;

/// <summary>A key-value store of strings with an explicit save.</summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes everything to disk now.</summary>
    void Save();
}

/// <summary>A store in memory only (tests and benchmarks).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => SaveCount++;
}

/// <summary>
/// The store as one JSON object in a file. Writes are atomic: a temporary file is written and flushed,
/// then renamed over the old one, so a crash mid-save leaves the previous file intact. A file that
/// cannot be read is moved aside (name + ".corrupt-" + stamp), an error is logged and the store starts
/// empty, so the damaged data is kept for inspection and the game still starts.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Action<LogLevel, string> _log;

    public JsonFilePreferenceStore(string path, Action<LogLevel, string>? log = null, string? backupStamp = null)
    {
        _path = Path.GetFullPath(path);
        _log = log ?? ((level, message) => Log.Write(level, message));
        Load(backupStamp ?? "backup");
    }

    public string FilePath => _path;

    /// <summary>Path of the file the damaged store was moved to, when the last load found one.</summary>
    public string? MovedAsidePath { get; private set; }

    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save()
    {
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var json = JsonSerializer.Serialize(_values);
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }

        File.Move(tmp, _path, overwrite: true);
    }

    private void Load(string stamp)
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            var text = File.ReadAllText(_path, Encoding.UTF8);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new JsonException("The file holds no object.");
            foreach (var (k, v) in values)
            {
                if (v is not null)
                {
                    _values[k] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = _path + ".corrupt-" + stamp;
            string? moveFailure = null;
            try
            {
                File.Move(_path, aside, overwrite: true);
                MovedAsidePath = aside;
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                moveFailure = moveError.Message;
            }

            _values.Clear();
            _log(LogLevel.Error, moveFailure is null
                ? "Preferences file '" + _path + "' could not be read (" + e.Message + "); it was moved to '" + aside + "' and the game starts with defaults."
                : "Preferences file '" + _path + "' could not be read (" + e.Message + ") nor moved aside to '" + aside + "' (" + moveFailure
                    + "); the game starts with defaults and the next save replaces the file.");
        }
    }
}
