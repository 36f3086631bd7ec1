using System.Text.Json;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "save", "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Saved_values_come_back_in_a_new_store_and_the_write_leaves_no_temporary_file()
    {
        var log = new MemoryLogSink();
        var store = new JsonFilePreferenceStore(FilePath, log.Write);
        store.SetString("UserData", "{\"Coin\":120,\"Level\":3}");
        store.SetString("Name", "Zoë \"quoted\" {0} ’");
        store.SetString("Gone", "x");
        store.DeleteKey("Gone");

        store.Save();
        store.SetString("Name", "second");
        store.Save();

        var again = new JsonFilePreferenceStore(FilePath, log.Write);
        Assert.Equal("{\"Coin\":120,\"Level\":3}", again.GetString("UserData"));
        Assert.Equal("second", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal("fallback", again.GetString("Gone", "fallback"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(f => Path.GetFileName(f)));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_store_without_complaint()
    {
        var log = new MemoryLogSink();

        var store = new JsonFilePreferenceStore(FilePath, log.Write);

        Assert.False(store.HasKey("UserData"));
        Assert.Empty(log.Entries);
        Assert.Null(store.MovedAsidePath);
    }

    [Theory]
    [InlineData("{\"UserData\":\"{\\\"Coin\\\":12")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("{\"UserData\": 5}")]
    public void A_damaged_file_is_moved_aside_logged_as_an_error_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new MemoryLogSink();

        var store = new JsonFilePreferenceStore(FilePath, log.Write, backupStamp: "20260302");

        var aside = FilePath + ".corrupt-20260302";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        Assert.False(store.HasKey("UserData"));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(FilePath, entry.Message, StringComparison.Ordinal);

        store.SetString("UserData", "fresh");
        store.Save();
        Assert.Equal("fresh", new JsonFilePreferenceStore(FilePath, log.Write).GetString("UserData"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_reported_as_not_moved()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{broken");
        var aside = FilePath + ".corrupt-20260302";
        Directory.CreateDirectory(aside);
        File.WriteAllText(Path.Combine(aside, "in the way"), "x");
        var log = new MemoryLogSink();

        var store = new JsonFilePreferenceStore(FilePath, log.Write, backupStamp: "20260302");

        Assert.Null(store.MovedAsidePath);
        Assert.Equal("{broken", File.ReadAllText(FilePath));
        Assert.False(store.HasKey("UserData"));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("nor moved aside", entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("it was moved", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_its_own_log_the_store_reports_to_the_running_engine()
    {
        var host = new HeadlessHost();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{broken");

        _ = new JsonFilePreferenceStore(FilePath);

        Assert.Single(host.Errors);
    }

    [Fact]
    public void The_saved_file_is_one_json_object_of_strings()
    {
        var store = new JsonFilePreferenceStore(FilePath, (_, _) => { });
        store.SetString("a", "1");
        store.SetString("b", "two");

        store.Save();

        var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "two" }, parsed);
    }

    [Fact]
    public void The_memory_store_keeps_values_and_counts_saves()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("k", "v");
        store.Save();

        Assert.Equal("v", store.GetString("k"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(1, store.SaveCount);
    }
}

public class LogTests
{
    [Theory]
    [InlineData("{0}")]
    [InlineData("Level {levelIndex} loaded")]
    [InlineData("{{ not a format }}")]
    [InlineData("{")]
    public void Messages_with_braces_are_kept_literally(string message)
    {
        var host = new HeadlessHost();

        Log.Info(message);
        Log.Warning(message);
        Log.Error(message);

        Assert.Equal([(LogLevel.Info, message), (LogLevel.Warning, message), (LogLevel.Error, message)], host.Log.Entries);
        Assert.True(host.Log.Contains(LogLevel.Warning, message));
    }

    [Fact]
    public void Each_engine_keeps_its_own_log_lines()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();

        Log.Info("to the second");
        first.Engine.MakeCurrent();
        Log.Info("to the first");

        Assert.Equal(["to the first"], first.Log.Messages(LogLevel.Info));
        Assert.Equal(["to the second"], second.Log.Messages(LogLevel.Info));
    }
}
