/*
 * Checks that saved progress survives trouble on disk: no room, a second copy of the game, a
 * failing folder sync, odd things in place of the file, and bad values inside it. Each test works
 * in a temporary folder of its own, opens a PreferencesStore there, changes values and flushes or
 * disposes it. It then opens the folder again, since only a new store shows what really reached
 * the disk. Messages are read from a Log attached after opening, so the store has to keep what it
 * found while opening until then.
 */
using System.Diagnostics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Engine.Tests.Hardening;

public sealed class PreferencesHardeningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder or its
    /// lock.
    /// </summary>
    private readonly TempDir _dir = TempDir.Create();
    private string PrefsFile => _dir.File(PreferencesStore.FileName);

    public void Dispose() => _dir.Dispose();

    private static (PreferencesStore store, Log log) Attach(PreferencesStore store)
    {
        var log = new Log();
        store.AttachLog(log);
        return (store, log);
    }

    /// <summary>A disk that takes <paramref name="room"/> more bytes, then fails as a full disk does.</summary>
    private sealed class FullDisk(Stream inner, long room) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before anything is written: a write that doesn't fit fails whole, and one
            // that fits exactly passes.
            if (count > room) throw new IOException("No space left on device");
            room -= count;
            inner.Write(buffer, offset, count);
        }
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        /// <summary>
        /// Closes the real file as well, or its handle would stay open after the store is done with
        /// the stream.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_full_disk_keeps_the_progress_written_before_it_and_the_store_writes_again_when_there_is_room()
    {
        var (store, log) = Attach(PreferencesStore.Open(_dir.Path));
        store.SetInt("level2", 1);
        store.Flush();
        var before = File.ReadAllText(PrefsFile);

        long room = 40;
        // The lambda reads the local room each time a file is created, while each FullDisk counts
        // down its own copy. Every flush thus starts with 40 bytes, too few for the file, and
        // raising the local later makes room for the next one.
        store.CreateTempFile = path => new FullDisk(new FileStream(path, FileMode.Create), room);
        store.SetInt("level3", 1);
        // Five failed flushes must leave a single line in the log, not one for each frame.
        for (int i = 0; i < 5; i++) store.Flush(); // as every frame that wrote would
        Assert.Equal(before, File.ReadAllText(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".tmp")); // the half-written file gives its room back
        Assert.Single(log.Lines, l => l.StartsWith("preferences: cannot write", StringComparison.Ordinal));
        Assert.Equal(1, store.GetInt("level3")); // the game reads its own writes meanwhile

        room = long.MaxValue;
        // Nothing is set again before this flush, so the failed ones must have kept level3 waiting
        // to be written.
        store.Flush();
        var again = PreferencesStore.Open(_dir.Path);
        Assert.Equal(1, again.GetInt("level2"));
        Assert.Equal(1, again.GetInt("level3"));
    }

    [Fact]
    public void Two_copies_on_one_folder_the_second_reads_the_progress_and_writes_nothing()
    {
        var (first, _) = Attach(PreferencesStore.OpenExclusive(_dir.Path));
        first.SetInt("level2", 1);
        first.Flush();

        var (second, log) = Attach(PreferencesStore.OpenExclusive(_dir.Path));
        // The folder belongs to whoever opened it first. The second store still reads level2,
        // because the first had flushed it.
        Assert.True(second.InUseElsewhere);
        Assert.False(first.InUseElsewhere);
        Assert.Equal(1, second.GetInt("level2"));
        Assert.Equal(new[] { $"preferences: {_dir.Path} is in use by another copy of the game; this copy keeps its changes in memory only" }, log.Lines);
        // Kept in memory only: disposing the second store must not write it, which the missing
        // level3 shows further down.
        second.SetInt("level3", 1);
        second.Dispose();

        // the first copy's later write is not undone, nor does the second one's unlock land on top of it
        first.SetInt("level4", 1);
        // There is no flush for level4, so Dispose has to write it before it lets go of the lock.
        first.Dispose();
        var after = PreferencesStore.Open(_dir.Path);
        Assert.Equal(1, after.GetInt("level4"));
        Assert.False(after.HasKey("level3"));

        // once the first lets go, the folder is free for the next start
        var (third, _) = Attach(PreferencesStore.OpenExclusive(_dir.Path));
        Assert.False(third.InUseElsewhere);
        third.Dispose();
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename()
    {
        var store = PreferencesStore.Open(_dir.Path);
        var seen = new List<(string folder, bool renamed)>();
        // Notes what is on disk at the moment of the sync: true only if the file already has its
        // final name and the temporary one is gone. Syncing earlier would not cover the rename,
        // which a power cut could then undo.
        store.SyncFolder = folder => seen.Add((folder, File.Exists(PrefsFile) && !File.Exists(PrefsFile + ".tmp")));
        store.SetInt("a", 1);
        store.Flush();
        store.SyncFolder = _ => throw new IOException("not supported here");
        store.SetInt("a", 2);
        store.Flush(); // a sync that fails costs nothing
        // One entry, because the second flush called the throwing callback that had replaced this
        // one.
        Assert.Equal(new[] { (_dir.Path, true) }, seen);
        Assert.Equal(2, PreferencesStore.Open(_dir.Path).GetInt("a"));
    }

    /// <summary>
    /// Each row is a kind of file and the text that must follow the path in the log. A folder is
    /// left where it is and nothing can be saved; the other kinds are moved to another name, which
    /// frees the path for a new file.
    /// </summary>
    public static TheoryData<string, string> OddFiles => new()
    {
        { "folder", "is a folder; starting with no saved progress and keeping changes in memory only" },
        { "fifo", "could not be read (it is empty, a pipe or a device); kept as" },
        { "device", "could not be read (it is a link, and the game's own files are never links); kept as" },
        { "dangling", "could not be read (it is a link, and the game's own files are never links); kept as" },
        { "huge", "could not be read (it is larger than 1 MiB); kept as" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_preferences_file_that_is_not_a_plain_file_is_refused_with_a_message_and_the_game_goes_on(string kind, string message)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(PrefsFile); break;
            case "fifo":
                // On other systems the case ends here and passes without checking anything.
                if (!OperatingSystem.IsLinux()) return;
                Process.Start("mkfifo", PrefsFile)!.WaitForExit();
                break;
            case "device": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            // The target doesn't exist, yet this must be reported as a link and not taken for a
            // first start without a file.
            case "dangling": File.CreateSymbolicLink(PrefsFile, _dir.File("gone")); break;
            // One byte over the limit, the smallest size that is too large.
            case "huge": File.WriteAllBytes(PrefsFile, new byte[PreferencesStore.MaxFileBytes + 1]); break;
        }
        var (store, log) = Attach(PreferencesStore.Open(_dir.Path)); // a pipe must not hang it, /dev/zero must not fill memory
        Assert.Contains(log.Lines, l => l.StartsWith($"preferences: {PrefsFile} {message}", StringComparison.Ordinal));
        Assert.Empty(store.Ints);
        store.SetInt("level2", 1);
        store.Flush();
        // A fresh file could take the place of the one set aside, so the value is there after
        // reopening. A folder must still be standing, untouched by the flush.
        if (kind != "folder") Assert.Equal(1, PreferencesStore.Open(_dir.Path).GetInt("level2"));
        else Assert.True(Directory.Exists(PrefsFile));
    }
}

/// <summary>
/// Covers how far a bad value reaches. Under a key starting with "rh." it costs that key alone,
/// while under the other keys, or in text that isn't JSON, it costs the whole file.
/// </summary>
public sealed class PreferencesOwnKeyTests : IDisposable
{
    private readonly TempDir _dir = TempDir.Create();

    public void Dispose() => _dir.Dispose();

    // a value of the wrong kind under one of the game's own keys, as a hand edit leaves it
    [Theory]
    [InlineData("ints", "50.5")]
    [InlineData("ints", "\"50\"")]
    [InlineData("ints", "true")]
    [InlineData("ints", "null")]
    [InlineData("ints", "1e400")]
    [InlineData("ints", "[1]")]
    [InlineData("strings", "7")]
    [InlineData("strings", "{}")]
    [InlineData("strings", "\"\\ud800 lone\"")]
    public void A_bad_value_of_an_own_key_costs_that_key_only(string section, string value)
    {
        var key = section == "ints" ? "rh.sound.master" : "rh.display.mode";
        // The bad pair goes into one section only, after good ones: for 50.5 the ints end in
        // "rh.sound.music": 40, "rh.sound.master": 50.5. The good values around it must then read
        // as written.
        File.WriteAllText(_dir.File(PreferencesStore.FileName), $$"""
            { "version": 1,
              "ints": { "level2": 1, "level7": 1, "rh.sound.music": 40{{(section == "ints" ? $", \"{key}\": {value}" : "")}} },
              "strings": { "mode": "Cargo"{{(section == "strings" ? $", \"{key}\": {value}" : "")}} } }
            """);
        var store = PreferencesStore.Open(_dir.Path);
        var log = new Log();
        store.AttachLog(log);

        Assert.Equal((1, 1, 40, "Cargo"), (store.GetInt("level2"), store.GetInt("level7"), store.GetInt("rh.sound.music"), store.GetString("mode")));
        Assert.False(store.HasKey(key));
        var line = Assert.Single(log.Entries).Text;
        Assert.StartsWith($"preferences: {_dir.File(PreferencesStore.FileName)}: '{key}' is not ", line);
        Assert.EndsWith("; it reads as its default", line);
        // The file itself stays in use, so no copy of it may have been set aside.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.unreadable-*"));
    }

    [Theory]
    [InlineData("""{ "ints": { "level2": 1, "Level1Select": "3" } }""")]  // an original key keeps its old rule
    [InlineData("""{ "ints": { "level2": 1 }, "strings": { "mode": "\ud800" } }""")]
    [InlineData("""{ "ints": { "level2": 1, "rh.sound.master": NaN } }""")] // not JSON at all
    public void The_file_is_set_aside_when_an_original_key_is_bad_or_it_does_not_parse(string json)
    {
        File.WriteAllText(_dir.File(PreferencesStore.FileName), json);
        var store = PreferencesStore.Open(_dir.Path);
        // The level2 entry is fine in all three texts but reads as 0, because nothing is taken
        // from a file that is set aside.
        Assert.Equal(0, store.GetInt("level2"));
        Assert.Single(Directory.GetFiles(_dir.Path, "*.unreadable-*"));
    }

    [Fact]
    public void A_lock_file_that_is_a_link_is_not_followed()
    {
        // Lies outside the preferences folder, so only following the link could change it.
        var victim = _dir.File("victim");
        File.WriteAllText(victim, "someone's");
        var prefs = Path.Combine(_dir.Path, "prefs");
        Directory.CreateDirectory(prefs);
        File.CreateSymbolicLink(Path.Combine(prefs, PreferencesStore.LockFileName), victim);
        var store = PreferencesStore.OpenExclusive(prefs);
        var log = new Log();
        store.AttachLog(log);
        // The refused lock is reported and doesn't throw; the store can still be used and
        // disposed.
        Assert.Contains(log.Entries, e => e.Text.Contains("cannot take the lock") && e.Text.Contains("is a link"));
        store.SetInt("level2", 1);
        store.Dispose();
        // Unchanged text shows that neither trying the lock, setting a value nor disposing wrote
        // through the link.
        Assert.Equal("someone's", File.ReadAllText(victim));
    }
}
