/*
 * Checks the preference stores, one backed by a JSON file and one in memory, and the engine's
 * static log. The file tests write or damage a real file under a temporary folder, open a store on
 * it, and often open a second store on the same path to see what truly reached the disk. Loading
 * happens in the constructor, so damage is reported there, either to the log delegate passed in or
 * to the current engine. The log tests rely on a new `HeadlessHost` becoming the current engine,
 * which is where `Log` sends its lines.
 */
using System.Text.Json;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The `save` folder does not exist at first: `Save` has to create it, and tests that write the
    /// file by hand create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "save", "prefs.json");

    public void Dispose()
    {
        // Some tests never write anything, and deleting a folder that does not exist would throw.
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
        // The second save has to replace a file that already exists, a different path from
        // creating it.
        store.SetString("Name", "second");
        store.Save();

        var again = new JsonFilePreferenceStore(FilePath, log.Write);
        Assert.Equal("{\"Coin\":120,\"Level\":3}", again.GetString("UserData"));
        Assert.Equal("second", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal("fallback", again.GetString("Gone", "fallback"));
        // The listing covers the whole folder, so a leftover temporary file under any name would
        // fail here.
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

    /// <summary>
    /// File text; the entries kept ("key=value" separated by spaces, "-" for none); whether the file is copied aside.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedFileTable => new()
    {
        { "{\"UserData\":\"{}\",\"Volume\":3}", "UserData={} Volume=3", false },
        { "{\"UserData\":\"{}\",\"On\":true,\"List\":[1,\"a\"],\"Gone\":null}", "UserData={} On=true List=[1,\"a\"]", false },
        { "\uFEFF{\"UserData\":\"x\"}", "UserData=x", false },
        { "{\"UserData\":\"x\",}", "UserData=x", false },
        { "{\"UserData\":\"x\",\"Volume\":\"0.5", "UserData=x", true },
        { "{\"UserData\":\"x\"", "UserData=x", true },
        { "{\"UserData\":\"x\"} trailing", "UserData=x", true },
        { "{\"UserData\":\"{\\\"Coin\\\":12", "-", true },
        { "", "-", true },
        { "   ", "-", true },
        { "not json at all", "-", true },
        { "null", "-", true },
        { "[\"a\",\"b\"]", "-", true },
        { "\"UserData\"", "-", true },
    };

    /// <summary>
    /// Entries that are not strings are kept as their JSON text, so the number 3 reads back as "3"
    /// and the list as `[1,"a"]`; a null counts as no entry. A byte order mark or a trailing comma
    /// still leaves the file readable whole. A missing closing brace or text after the object does
    /// not: the entries read so far are kept and the content is copied aside. An empty file counts
    /// as damaged, unlike a missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFileTable))]
    public void Every_readable_entry_of_a_damaged_file_is_kept_and_a_file_not_readable_whole_is_copied_aside(string content, string kept, bool copied)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new MemoryLogSink();

        // The fixed stamp makes the name of the copy predictable, here ending in
        // `.corrupt-20260302`.
        var store = new JsonFilePreferenceStore(FilePath, log.Write, backupStamp: "20260302");

        foreach (var pair in kept == "-" ? [] : kept.Split(' '))
        {
            // Only the first `=` splits key from value. Pairs are separated by spaces, so a value
            // in the table cannot contain one.
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            // The fallback differs from all expected values, so a lost key fails instead of
            // passing as an empty string.
            Assert.Equal(pair[(eq + 1)..], store.GetString(pair[..eq], "(missing)"));
        }

        Assert.False(store.HasKey("Gone"));
        Assert.Equal(copied ? FilePath + ".corrupt-20260302" : null, store.MovedAsidePath);
        Assert.Equal(copied ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Error));
        if (copied)
        {
            Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
            Assert.Contains(FilePath, log.Entries.Single(e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        }

        // A store that opened on damage must still be usable: the next save writes a file that
        // loads cleanly, and the copy set aside keeps the damaged text.
        store.SetString("Extra", "fresh");
        store.Save();
        var again = new JsonFilePreferenceStore(FilePath, log.Write);
        Assert.Equal("fresh", again.GetString("Extra"));
        Assert.Null(again.MovedAsidePath);
        if (copied)
        {
            Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        }
    }

    [Fact]
    public void Each_copy_kept_aside_is_its_own_file_and_only_the_last_five_of_a_label_are_kept()
    {
        var store = new JsonFilePreferenceStore(FilePath, (_, _) => { }, backupStamp: "20260302");
        store.Save();

        // `ToList` runs the seven calls once, here. Left lazy, the query would write new copies
        // each time an assertion went through it.
        var paths = Enumerable.Range(1, 7).Select(i => store.KeepAside("UserData.corrupt", "record " + i)).ToList();
        store.KeepAside("other", "x");

        // The stamp is the same for all seven, so the store itself must tell the names apart, and
        // it may not reuse the name of a copy it has already removed.
        Assert.Equal(7, paths.Distinct().Count());
        Assert.All(paths, p => Assert.StartsWith(FilePath + ".UserData.corrupt-20260302", p, StringComparison.Ordinal));
        // Sorting by content works because the record numbers have one digit; the order of the
        // directory listing is not relied on.
        var left = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prefs.json.UserData.corrupt-*")
            .Select(File.ReadAllText).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["record 3", "record 4", "record 5", "record 6", "record 7"], left);
        // The limit of five counts per label, so copies of one label do not push out those of
        // another.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prefs.json.other-*"));
        // The empty store saved at the start wrote `{}`, which shows that `KeepAside` leaves the
        // main file alone.
        Assert.Equal("{}", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("temporary file")]
    public void A_folder_standing_where_the_save_goes_makes_the_save_throw_and_leaves_the_old_file_and_no_temporary_one(string blocked)
    {
        var log = new MemoryLogSink();
        var store = new JsonFilePreferenceStore(FilePath, log.Write);
        store.SetString("UserData", "old");
        if (blocked == "file")
        {
            Directory.CreateDirectory(FilePath);
            // With something inside it, the folder cannot be removed by a plain, non-recursive
            // delete.
            File.WriteAllText(Path.Combine(FilePath, "in the way"), "x");
        }
        else
        {
            store.Save();
            // The store writes to this `.tmp` path before it replaces the real file, so a folder
            // here stops the save while the old file is still whole.
            Directory.CreateDirectory(FilePath + ".tmp");
        }

        store.SetString("UserData", "new");

        var error = Record.Exception(store.Save);
        // The exception type depends on how the platform reports a folder in the way, so both are
        // accepted. If nothing was thrown, `error` is null and the check fails as well.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.GetType().Name);
        // A failed save keeps the new value in memory, so the caller can try again.
        Assert.Equal("new", store.GetString("UserData"));
        if (blocked == "file")
        {
            Assert.False(File.Exists(FilePath + ".tmp"));
            // Opening a store on a folder does not throw: it starts empty and logs an error.
            var reopened = new JsonFilePreferenceStore(FilePath, log.Write);
            Assert.False(reopened.HasKey("UserData"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is a folder", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("old", new JsonFilePreferenceStore(FilePath, log.Write).GetString("UserData"));
        }
    }

    [Fact]
    public void Without_its_own_log_the_store_reports_to_the_running_engine()
    {
        // Building the host makes its engine the current one, so it must come before the store,
        // which is given no log of its own.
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

        // Deserialising to this type throws if the root is not an object or a value is not a
        // string, so the call itself checks the file's shape.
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
    /// <summary>
    /// Passed to `string.Format`, the lone brace and the named placeholder would throw, and the
    /// doubled braces would shrink to single ones.
    /// </summary>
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

        // The host built last is current, so this line belongs to `second` until `MakeCurrent`
        // switches back.
        Log.Info("to the second");
        first.Engine.MakeCurrent();
        Log.Info("to the first");

        Assert.Equal(["to the first"], first.Log.Messages(LogLevel.Info));
        Assert.Equal(["to the second"], second.Log.Messages(LogLevel.Info));
    }
}
