using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillora.Engine.Diagnostics;

namespace Quillora.Engine.Analytics;

/// <summary>Settings of the local analytics client, including failures that can be injected.</summary>
public sealed class JsonLinesAnalyticsOptions
{
    /// <summary>The status the dependency check reports (anything but Available simulates a broken client).</summary>
    public DependencyStatus DependencyStatus { get; init; } = DependencyStatus.Available;

    /// <summary>Whether collection is on before the game switches it.</summary>
    public bool CollectionEnabledAtStart { get; init; } = true;
}

/// <summary>
/// The local analytics client: appends every event, in order, as one JSON line
/// {"name":...,"params":{...}} to a file. Events logged while collection is off are dropped. A file that
/// cannot be written is reported once in the log; the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly JsonLinesAnalyticsOptions _options;
    private bool _writeFailureReported;

    public JsonLinesAnalyticsClient(string path, JsonLinesAnalyticsOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _options = options ?? new JsonLinesAnalyticsOptions();
        CollectionEnabled = _options.CollectionEnabledAtStart;
    }

    public string FilePath { get; }

    public bool CollectionEnabled { get; private set; }

    public void CheckAndFixDependencies(Scheduler mainLoop, Action<DependencyStatus> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(mainLoop);
        ArgumentNullException.ThrowIfNull(onCompleted);
        var status = _options.DependencyStatus;
        mainLoop.Schedule(0f, () => onCompleted(status), ignoreTimeScale: true);
    }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!CollectionEnabled)
        {
            return;
        }

        var line = FormatLine(name, parameters ?? []);
        lock (_gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                File.AppendAllText(FilePath, line + "\n", NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailureReported)
                {
                    _writeFailureReported = true;
                    Log.Error("[Analytics] Events cannot be written to '" + FilePath + "': " + e.Message);
                }
            }
        }
    }

    /// <summary>One event as its JSON line (without the line feed).</summary>
    public static string FormatLine(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.IsInteger)
                {
                    w.WriteNumber(p.Name, p.Integer);
                }
                else
                {
                    w.WriteString(p.Name, p.Text);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
