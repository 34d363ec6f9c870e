/*
 * Checks the settings stores: typed reads, the static facade, and how the file store behaves
 * across restarts, torn saves and damaged files. A restart is played by opening a new
 * FileSettingsStore on the same temporary folder, which sees only what Save wrote. Tests of broken
 * files put the bytes on disk first and then open the store, because recovery happens in its
 * constructor. Log lines are gathered in _logLines for the test that expects a warning.
 */
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;

namespace Tests.Engine;

public class SettingsStoreTests : EngineTest
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _logLines = [];

    public SettingsStoreTests()
    {
        Log.Subscribe(OnLog);
    }

    public override void Dispose()
    {
        // Log is static and would go on calling this instance after the test, so the handler is
        // removed first.
        Log.Unsubscribe(OnLog);
        _folder.Dispose();
        base.Dispose();
    }

    private void OnLog(LogLevel level, string line)
    {
        // The lock lets log calls from several threads add their lines one at a time.
        lock (_logLines) _logLines.Add(level + " " + line);
    }

    public static TheoryData<string, string> Mismatches => new()
    {
        { "int", "string" }, { "int", "float" },
        { "string", "int" }, { "string", "float" },
        { "float", "int" }, { "float", "string" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_read_of_another_type_gives_the_default_in_both_stores_and_after_a_restart(string stored, string read)
    {
        var memory = new MemorySettingsStore();
        var file = new FileSettingsStore(_folder.Path);
        foreach (var store in new SettingsStoreBase[] { memory, file })
        {
            switch (stored)
            {
                case "int": store.SetInt("k", 7); break;
                case "string": store.SetString("k", "7"); break;
                default: store.SetFloat("k", 7f); break;
            }
        }
        // Only the file store needs saving; the third store opened below reads what this call
        // wrote.
        file.Save();

        foreach (var store in new SettingsStoreBase[] { memory, file, new FileSettingsStore(_folder.Path) })
        {
            Assert.True(store.HasKey("k"));
            // Nothing is converted between types: 7 stored as a string reads back as "7", but
            // GetInt gives the default -1 although the text is a number. HasKey stays true, as it
            // ignores the type.
            Assert.Equal(Value(stored, present: true), ReadAs(store, stored));
            Assert.Equal(Value(read, present: false), ReadAs(store, read));
        }
    }

    private static object ReadAs(ISettingsStore store, string type) => type switch
    {
        "int" => store.GetInt("k", -1),
        "string" => store.GetString("k", "none"),
        _ => store.GetFloat("k", -1f),
    };

    private static object Value(string type, bool present) => type switch
    {
        "int" => present ? 7 : -1,
        "string" => present ? "7" : "none",
        _ => present ? 7f : -1f,
    };

    [Fact]
    public void The_static_facade_forwards_to_the_platform_store()
    {
        Settings.SetInt("VolumeLevel", 3);
        Settings.SetString("PhoneNum", "138");
        Assert.Equal(3, Platform.Settings.GetInt("VolumeLevel"));
        Settings.DeleteKey("VolumeLevel");
        Assert.False(Settings.HasKey("VolumeLevel"));
        Assert.Equal(5, Settings.GetInt("VolumeLevel", 5));
        Settings.Save();
        // The cast needs the test platform to supply a MemorySettingsStore, whose SaveCount shows
        // that the facade passed Save on.
        Assert.Equal(1, ((MemorySettingsStore)Platform.Settings).SaveCount);
        Settings.DeleteAll();
        Assert.False(Settings.HasKey("PhoneNum"));
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        var first = new FileSettingsStore(_folder.Path);
        first.SetString("name", "玩家 \"one\"\n");
        first.SetInt("min", int.MinValue);
        first.SetFloat("vol", 0.1f);
        // NaN has no JSON number form and is not equal to itself under ==, hence the separate
        // IsNaN check after reloading.
        first.SetFloat("odd", float.NaN);
        first.SetString("gone", "x");
        first.DeleteKey("gone");
        first.Save();
        // Set after Save and never saved, so the reopened store must not know it.
        first.SetInt("later", 1);

        var second = new FileSettingsStore(_folder.Path);
        Assert.Equal("玩家 \"one\"\n", second.GetString("name"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(0.1f, second.GetFloat("vol"));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.False(second.HasKey("gone"));
        Assert.False(second.HasKey("later"));
        // Sorted first, so the test does not depend on the order in which the store lists its
        // keys.
        Assert.Equal(["min", "name", "odd", "vol"], second.Keys.Order(StringComparer.Ordinal));

        second.DeleteAll();
        // DeleteAll changes only the memory of this store; the file keeps its four entries until
        // Save.
        Assert.Equal(4, new FileSettingsStore(_folder.Path).Keys.Count);
        second.Save();
        Assert.Empty(new FileSettingsStore(_folder.Path).Keys);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("complete")]
    [InlineData("empty")]
    public void A_save_torn_before_its_rename_loses_nothing_saved_before(string leftover)
    {
        var store = new FileSettingsStore(_folder.Path);
        store.SetString("account", "alice");
        store.SetInt("region", 3);
        store.Save();

        // the next save wrote its temporary file and the process died before the rename
        store.SetString("account", "bob");
        var tempPath = _folder.File(FileSettingsStore.FileName + ".tmp");
        var mainBytes = File.ReadAllBytes(_folder.File(FileSettingsStore.FileName));
        // Swapping the name inside the saved bytes gives a valid newer file without calling Save,
        // which would have replaced the main file.
        var newBytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(mainBytes).Replace("alice", "bob"));
        File.WriteAllBytes(tempPath, leftover switch
        {
            "truncated" => newBytes[..(newBytes.Length / 2)],
            "complete" => newBytes,
            _ => [],
        });

        var reopened = new FileSettingsStore(_folder.Path);
        // The main file wins even when the leftover is complete and newer: a save counts only once
        // it has been renamed into place.
        Assert.Equal("alice", reopened.GetString("account"));
        Assert.Equal(3, reopened.GetInt("region"));
        Assert.False(File.Exists(tempPath));
        // A leftover temporary file is simply deleted; setting aside is kept for a damaged main
        // file.
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void A_first_save_torn_before_its_rename_leaves_an_empty_store_and_nothing_set_aside()
    {
        File.WriteAllText(_folder.File(FileSettingsStore.FileName + ".tmp"), "{\"version\":1,\"entr");

        var store = new FileSettingsStore(_folder.Path);

        Assert.Empty(store.Keys);
        Assert.Null(store.SetAsidePath);
        // With no main file there is nothing to preserve, so opening the store clears the leftover
        // and leaves the folder empty.
        Assert.Equal([], Directory.GetFiles(_folder.Path));
        store.SetString("account", "carol");
        store.Save();
        Assert.Equal("carol", new FileSettingsStore(_folder.Path).GetString("account"));
        Assert.Equal([FileSettingsStore.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases are cut-off JSON, zero bytes, another version number, a root that is not an
    /// object, a value that does not fit its type tag, and an unknown tag. One bad part rejects the
    /// whole file: the sound entry before the cut in the first case is not rescued.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":[{\"k\":\"a\",\"t\":\"s\",\"v\":\"x\"},")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("{\"version\":2,\"entries\":[]}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"entries\":[{\"k\":\"a\",\"t\":\"i\",\"v\":\"text\"}]}")]
    [InlineData("{\"version\":1,\"entries\":[{\"k\":\"a\",\"t\":\"q\",\"v\":1}]}")]
    public void A_damaged_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        var path = _folder.File(FileSettingsStore.FileName);
        File.WriteAllText(path, content);

        var store = new FileSettingsStore(_folder.Path);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.SetAsidePath);
        // The damaged content is moved, not discarded, so it can still be examined, and the normal
        // path is free for the next save.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(path));
        Assert.Contains(_logLines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));

        store.SetInt("fresh", 1);
        store.Save();
        // Saving and reopening must work normally after the recovery.
        Assert.Equal(1, new FileSettingsStore(_folder.Path).GetInt("fresh"));
    }
}
