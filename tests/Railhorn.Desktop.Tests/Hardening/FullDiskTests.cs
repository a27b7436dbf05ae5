/*
 * Runs a headless game against a small mounted disk, fills that disk, and frees it again.
 * Preferences and log share the mounted folder, so both meet the same shortage while the host goes
 * on running frames. The steps depend on their order: a good save is captured before the filler is
 * written, losses are checked while the disk is full, and recovery is checked after the filler is
 * deleted and both stores are disposed.
 */
using System.Diagnostics;
using Railhorn.Desktop.Hosting;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Xunit.Abstractions;

namespace Railhorn.Desktop.Tests.Hardening;

/// <summary>
/// The game's log and preferences on a real disk that fills up: a tiny tmpfs, where mounting one is permitted
/// (root on Linux); elsewhere the test says so and passes, the fake disks of the other tests covering the same.
/// </summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    [Fact]
    public void The_game_keeps_running_on_a_full_disk_and_what_it_saved_before_is_intact()
    {
        var dir = Directory.CreateTempSubdirectory("railhorn-tmpfs-").FullName;
        // A failed mount leaves an ordinary empty folder, which the plain delete removes before
        // the test returns as passed.
        if (!Run("mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", dir))
        {
            output.WriteLine("no tmpfs could be mounted here; the fake disks cover this");
            Directory.Delete(dir);
            return;
        }
        try
        {
            var prefs = PreferencesStore.OpenExclusive(dir);
            var log = FileLogSink.Open(dir, out var error)!;
            Assert.Null(error);
            var root = ContentPaths.FindUpward(AppContext.BaseDirectory)!;
            var host = new HeadlessHost(new FileSceneSource(root, Railhorn.Game.GameComponents.CreateRegistry()), prefs);
            host.Log.AddSink(log.Write);
            host.Prefs.SetInt("level2", 1);
            host.Load("demo");
            host.Frames(10);
            var saved = File.ReadAllText(Path.Combine(dir, PreferencesStore.FileName));

            // fill the disk to the last byte
            var filler = Path.Combine(dir, "filler");
            using (var f = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[4096];
                try { while (true) { f.Write(block); f.Flush(); } }
                catch (IOException) { }
            }
            // The preference changes at i = 0, 50, 100, 150, 200 and 250, so the last value set is
            // 251. The file must still hold the earlier save, and 251 must reach it once there is
            // room.
            for (int i = 0; i < 300; i++)
            {
                host.Log.Info($"a line on a full disk {i}");
                if (i % 50 == 0) host.Prefs.SetInt("level3", i + 1);
                host.Frames(1);
            }
            Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, PreferencesStore.FileName)));
            Assert.True(log.LinesLost > 0);
            Assert.Contains(host.Log.Lines, l => l.StartsWith("preferences: cannot write", StringComparison.Ordinal));

            // room again: both pick up where they were
            File.Delete(filler);
            // This sink runs on real time, so the test has to wait out the retry delay before the
            // next line can reach the disk.
            Thread.Sleep((int)FileLogSink.RetryAfterMs + 50);
            host.Log.Warning("room again");
            host.Frames(1);
            prefs.Dispose();
            log.Dispose();
            Assert.Equal(251, PreferencesStore.Open(dir).GetInt("level3"));
            var text = File.ReadAllText(Path.Combine(dir, FileLogSink.FileName));
            Assert.Matches(@"log: \d+ line\(s\) lost: No space left on device", text);
            Assert.Contains("room again", text);
        }
        finally
        {
            // The disk is unmounted first, because a folder that is still a mount point cannot be
            // removed.
            Run("umount", dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Answers false on systems other than Linux, when the program cannot be started, when it exits
    /// with an error, or when it has not exited after 10 seconds.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
