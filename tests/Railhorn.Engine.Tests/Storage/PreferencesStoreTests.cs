/*
 * Checks what PreferencesStore promises in normal use and with damaged files: values survive a
 * restart, unreadable files are kept, and failed writes do not stop the game. A restart is played
 * by opening a second store on the same temporary folder, so what it reads must have come from the
 * disk. Some tests call Flush themselves, while others pass the store to a host and let its frames
 * do the saving. The log shows whether the store complained, and how often.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDir _dir = TempDir.Create();
    private string PrefsFile => _dir.File(PreferencesStore.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Attaches the log after opening, so it also receives what the store had to say about reading
    /// the file.
    /// </summary>
    private (PreferencesStore store, Log log) Open(string? directory = null)
    {
        var store = PreferencesStore.Open(directory ?? _dir.Path);
        var log = new Log();
        store.AttachLog(log);
        return (store, log);
    }

    [Fact]
    public void Absent_keys_read_as_0_and_empty_and_HasKey_sees_every_written_kind()
    {
        var (store, _) = Open();
        Assert.Equal(0, store.GetInt("level2"));
        Assert.Equal("", store.GetString("mode"));
        // The reads above returned defaults, and this shows that reading an absent key does not
        // create it.
        Assert.False(store.HasKey("level2"));

        store.SetInt("level2", 1);
        store.SetString("mode", "Cargo");
        store.SetInt("gameAdsValue", 0); // zero is still a key
        Assert.True(store.HasKey("level2"));
        Assert.True(store.HasKey("mode"));
        Assert.True(store.HasKey("gameAdsValue"));
        Assert.False(store.HasKey("Level2")); // keys are case-sensitive
        Assert.Equal(1, store.GetInt("level2"));
        Assert.Equal("Cargo", store.GetString("mode"));
    }

    [Fact]
    public void A_restart_sees_every_write_including_odd_values()
    {
        var (store, _) = Open();
        store.SetInt("level5", 1);
        // Both ends of the int range have to survive being written as text and parsed again.
        store.SetInt("Score", int.MinValue);
        store.SetInt("adsValue", int.MaxValue);
        store.SetString("mode", "Passenger");
        // Mixes quotes, a line break, a backslash, accented letters and a character outside the
        // basic plane, so both escaping and encoding are put to the test.
        store.SetString("odd", "ünï \"quoted\"\n\\ 🚂");
        store.SetString("empty", "");
        store.SetInt("level5", 0); // overwritten
        store.Flush();

        var (again, log) = Open();
        Assert.Equal(0, again.GetInt("level5"));
        Assert.True(again.HasKey("level5"));
        Assert.Equal(int.MinValue, again.GetInt("Score"));
        Assert.Equal(int.MaxValue, again.GetInt("adsValue"));
        Assert.Equal("Passenger", again.GetString("mode"));
        Assert.Equal("ünï \"quoted\"\n\\ 🚂", again.GetString("odd"));
        Assert.True(again.HasKey("empty"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_frame_that_writes_puts_the_write_on_disk_by_replacing_the_file_and_leaves_no_temporary()
    {
        var host = TestScenes.Host(_ => { }, PreferencesStore.Open(_dir.Path));
        host.Prefs.SetInt("level2", 1);
        host.Frames();

        // No test code calls Flush: the frame itself has to save the write and clear the dirty
        // mark.
        Assert.False(host.Prefs.IsDirty);
        Assert.Equal(1, PreferencesStore.Open(_dir.Path).GetInt("level2"));
        // An exact listing of the folder, so a leftover of any name would fail the test.
        Assert.Equal(new[] { PreferencesStore.FileName }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_readable()
    {
        var (store, _) = Open();
        store.SetInt("level3", 1);
        store.Flush();
        File.WriteAllText(PrefsFile + ".tmp", "{\"ints\": {\"lev"); // the half-written temporary of a crashed run

        var (again, log) = Open();
        Assert.Equal(1, again.GetInt("level3"));
        Assert.Empty(log.Entries);
        // The next save has to write over the stale temporary and rename it into place, so the
        // leftover disappears without a separate cleanup.
        again.SetInt("level4", 1);
        again.Flush();
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(1, PreferencesStore.Open(_dir.Path).GetInt("level4"));
    }

    /// <summary>
    /// One bad value rejects the whole file: the truncated case holds a complete level2, yet the
    /// store must start empty. 99999999999 is a well-formed number but exceeds int.MaxValue,
    /// 2147483647, so it is refused like a wrong type.
    /// </summary>
    [Theory]
    [InlineData("garbage \0\x01 not json")]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"ints\": {\"level2\": 1, \"lev")]      // truncated
    [InlineData("{\"ints\": {\"level2\": \"one\"}}")]                    // wrong type
    [InlineData("{\"ints\": {\"level2\": 1.5}}")]
    [InlineData("{\"ints\": {\"level2\": 99999999999}}")]
    [InlineData("{\"strings\": {\"mode\": 3}}")]
    [InlineData("{\"strings\": {\"mode\": null}}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("[1, 2, 3]")]
    public void A_file_that_cannot_be_read_is_kept_aside_with_one_log_line_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        var (store, log) = Open();

        Assert.Empty(store.Ints);
        Assert.Empty(store.Strings);
        var line = Assert.Single(log.Entries);
        Assert.Contains("could not be read", line.Text);
        Assert.False(File.Exists(PrefsFile));
        // The only file left holds the unchanged content under a new name in the same folder, and
        // the log line must give that name so a player can find it.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), line.Text);

        // the store goes on and writes a good file
        store.SetInt("level2", 1);
        store.Flush();
        Assert.Equal(1, PreferencesStore.Open(_dir.Path).GetInt("level2"));
    }

    [Fact]
    public void Two_unreadable_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsFile, "first bad");
        // Opening is what moves the bad file away. If it stayed, the next line would overwrite it.
        Open();
        File.WriteAllText(PrefsFile, "second bad");
        // The second file is set aside moments after the first and needs a different name, or it
        // would replace the one already kept.
        Open();
        // Sorted by content, because Directory.GetFiles promises no order.
        var kept = Directory.GetFiles(_dir.Path).Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first bad", "second bad" }, kept);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        // UTF8Encoding(true) makes WriteAllText put the three mark bytes before the JSON. This
        // file has no version entry either, so the store must accept one without it.
        File.WriteAllText(PrefsFile, "{\"ints\": {\"level2\": 1}, \"strings\": {\"mode\": \"Cargo\"}}", new System.Text.UTF8Encoding(true));
        var (store, log) = Open();
        Assert.Equal(1, store.GetInt("level2"));
        Assert.Equal("Cargo", store.GetString("mode"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_unwritable_directory_logs_once_and_keeps_every_write_in_memory()
    {
        // A plain file stands where a parent folder is needed, so the folder cannot be created
        // whatever rights the test runs with.
        var blocker = _dir.File("not-a-directory");
        File.WriteAllText(blocker, "a file where the directory should be");
        var host = TestScenes.Host(_ => { }, PreferencesStore.Open(Path.Combine(blocker, "railhorn")));
        host.Prefs.SetInt("level2", 1);
        host.Frames(10);
        host.Prefs.SetInt("level3", 1);
        host.Frames(10);
        // A scene load is one more occasion on which a save could be tried, and it must not bring
        // a second log line.
        host.Runtime.Scenes.LoadScene("s");
        host.Frames();

        Assert.Single(host.Log.Lines, l => l.StartsWith("preferences: cannot write"));
        Assert.Equal(1, host.Prefs.GetInt("level2"));
        Assert.Equal(1, host.Prefs.GetInt("level3"));
    }

    [Fact]
    public void In_memory_store_never_touches_the_disk()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("level2", 1);
        store.Flush();
        Assert.Null(store.FilePath);
        // With nowhere to write, Flush still clears the dirty mark, so the store does not look
        // unsaved for ever.
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("level2"));
    }
}
