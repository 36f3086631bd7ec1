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

    /// <summary>
    /// Writes everything to disk now. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the store cannot be written; the values stay in memory.
    /// </summary>
    void Save();

    /// <summary>
    /// Keeps <paramref name="text"/>, a value that could not be used, as its own dated copy beside the store
    /// (never inside it), under the label <paramref name="label"/>; only the last few copies of a label are kept,
    /// the oldest removed first. Returns where it was kept, or null (with an error in the log) when it could not be.
    /// </summary>
    string? KeepAside(string label, string text);
}

/// <summary>A store in memory only (tests, benchmarks, and a run whose data folder cannot be used).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<(string Label, string Text)> _keptAside = [];

    /// <summary>An empty store, or one starting with <paramref name="values"/> (a saved file read but never written).</summary>
    public MemoryPreferenceStore(IReadOnlyDictionary<string, string>? values = null)
    {
        foreach (var (key, value) in values ?? new Dictionary<string, string>())
        {
            _values[key] = value;
        }
    }

    public int SaveCount { get; private set; }

    /// <summary>The copies kept aside, oldest first.</summary>
    public IReadOnlyList<(string Label, string Text)> KeptAside => _keptAside;

    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => SaveCount++;

    public string? KeepAside(string label, string text)
    {
        _keptAside.Add((label, text));
        return "memory:" + label;
    }
}

/// <summary>
/// The store as one JSON object of strings in a file. Writes are atomic: a temporary file is written and
/// flushed, then renamed over the old one, so a crash mid-save leaves the previous file intact.
///
/// Loading keeps every entry that can be read: a value that is not a string (a number, true, an object) is
/// kept as its JSON text, and a file that breaks off or is damaged part-way keeps the entries before the
/// damage. A file that is not readable as a whole (damaged, or not a JSON object at all) is copied aside as
/// its own dated file beside it (name + ".corrupt-" + stamp), with an error in the log; the file itself is
/// left in place until the next save replaces it. Of each kind of copy only the last
/// <see cref="KeptCopies"/> are kept, the oldest removed first.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    /// <summary>How many copies of one label are kept beside the store.</summary>
    public const int KeptCopies = 5;

    /// <summary>Label of the copies of the whole store file.</summary>
    public const string FileCopyLabel = "corrupt";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _stamp;
    private readonly Action<LogLevel, string> _log;
    private int _copiesMade;

    /// <param name="path">The store file.</param>
    /// <param name="log">Where problems are reported (the running engine's log by default).</param>
    /// <param name="backupStamp">The date stamp of copies kept aside during this run (for example 20260302-101500).</param>
    public JsonFilePreferenceStore(string path, Action<LogLevel, string>? log = null, string? backupStamp = null)
    {
        _path = Path.GetFullPath(path);
        _log = log ?? ((level, message) => Log.Write(level, message));
        _stamp = string.IsNullOrEmpty(backupStamp) ? "backup" : backupStamp;
        Load();
    }

    public string FilePath => _path;

    /// <summary>
    /// The entries of a store file, read as a store would read them, for a run that may read the file but not
    /// write beside it; empty when there is no file or it cannot be read (problems go to <paramref name="log"/>).
    /// </summary>
    public static IReadOnlyDictionary<string, string> ReadEntries(string path, Action<LogLevel, string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(path))
            {
                var (problem, _) = Parse(File.ReadAllBytes(path), values);
                if (problem is not null)
                {
                    log(LogLevel.Error, "Preferences file '" + path + "' could not be read whole (" + problem + "); the entries before the damage are used.");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, "Preferences file '" + path + "' could not be read (" + e.Message + ").");
        }

        return values;
    }

    /// <summary>Path of the copy of the damaged store file, when the last load found one.</summary>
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

        var tmp = _path + ".tmp";
        try
        {
            WriteDurably(tmp, FileMode.Create, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(_values)));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteFile(tmp);
            throw;
        }
    }

    public string? KeepAside(string label, string text)
    {
        try
        {
            // A name is never used twice, also after older copies were removed: the n-th copy of this run is "-n".
            var prefix = _path + "." + label + "-";
            var target = prefix + _stamp;
            var n = 1;
            while (File.Exists(target) || Directory.Exists(target) || n <= _copiesMade)
            {
                n++;
                target = prefix + _stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            _copiesMade = n;

            WriteDurably(target, FileMode.CreateNew, Encoding.UTF8.GetBytes(text));
            Prune(prefix, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log(LogLevel.Error, "A copy of '" + label + "' could not be kept beside '" + _path + "': " + e.Message);
            return null;
        }
    }

    private static void WriteDurably(string path, FileMode mode, byte[] bytes)
    {
        using var fs = new FileStream(path, mode, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next save writes it again.
        }
    }

    /// <summary>Removes the oldest copies of one label beyond <see cref="KeptCopies"/> (never the one just written).</summary>
    private void Prune(string prefix, string keep)
    {
        var dir = Path.GetDirectoryName(prefix)!;
        var name = Path.GetFileName(prefix);
        var copies = new DirectoryInfo(dir).GetFiles(name + "*")
            .Where(f => f.FullName != keep)
            .OrderBy(f => f.LastWriteTimeUtc)
            .ThenBy(f => f.Name.Length)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
        for (var i = 0; i < copies.Count - (KeptCopies - 1); i++)
        {
            TryDeleteFile(copies[i].FullName);
        }
    }

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            _log(LogLevel.Error, "Preferences file '" + _path + "' is a folder; the game starts with defaults and cannot save until it is moved.");
            return;
        }

        if (!File.Exists(_path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log(LogLevel.Error, "Preferences file '" + _path + "' could not be read (" + e.Message + "); the game starts with defaults.");
            return;
        }

        var (problem, keptAsText) = Parse(bytes, _values);
        if (keptAsText.Count > 0)
        {
            _log(LogLevel.Warning, "Preferences file '" + _path + "': the values of " + string.Join(", ", keptAsText)
                + " are not text and were kept as their JSON text.");
        }

        if (problem is null)
        {
            return;
        }

        var text = Encoding.UTF8.GetString(bytes);
        MovedAsidePath = KeepAside(FileCopyLabel, text);
        var kept = _values.Count == 0 ? "the game starts with defaults" : "the " + _values.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " entries before the damage are kept";
        _log(LogLevel.Error, MovedAsidePath is not null
            ? "Preferences file '" + _path + "' could not be read whole (" + problem + "); a copy was kept as '" + MovedAsidePath + "' and " + kept + "."
            : "Preferences file '" + _path + "' could not be read whole (" + problem + ") nor copied aside; " + kept + " and the next save replaces the file.");
    }

    /// <summary>
    /// Reads the entries of the file into <paramref name="values"/>, up to the first damage. Returns what was wrong with the file
    /// (null when nothing) and the keys whose values were not text.
    /// </summary>
    private static (string? Problem, List<string> KeptAsText) Parse(byte[] bytes, Dictionary<string, string> values)
    {
        var keptAsText = new List<string>();
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read())
            {
                return ("the file is empty", keptAsText);
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return ("it is not a JSON object", keptAsText);
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var key = reader.GetString() ?? string.Empty;
                reader.Read();
                var value = JsonElement.ParseValue(ref reader);
                switch (value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[key] = value.GetString()!;
                        break;
                    case JsonValueKind.Null:
                        break;
                    default:
                        values[key] = value.GetRawText();
                        keptAsText.Add("'" + key + "'");
                        break;
                }
            }

            return (reader.Read() ? "text follows the object" : null, keptAsText);
        }
        catch (JsonException e)
        {
            return (e.Message, keptAsText);
        }
    }
}
