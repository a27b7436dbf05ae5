/*
 * Checks that a start without a usable display ends in one helpful line instead of a failure
 * inside the window library. The first two tests call DisplayCheck.Problem with a made-up
 * environment and made-up answers from the X server and the Wayland socket, so they need no
 * display at all. The last one starts the built program as a separate process with the display
 * variables removed or pointing nowhere, and checks its exit code, its output and the saved
 * preferences.
 */
using System.Diagnostics;
using Railhorn.Desktop.Hosting;

namespace Railhorn.Desktop.Tests.Hardening;

public class NoDisplayTests
{
    /// <summary>
    /// The first value says that the X server answers, the second that it offers GLX. Both are
    /// needed for a window with OpenGL.
    /// </summary>
    private static readonly DisplayCheck.XAnswer Up = new(true, true);

    [Theory]
    [InlineData(null, null, "railhorn: no display found (DISPLAY is not set); run it on a desktop, or under xvfb-run")]
    [InlineData("", "", "railhorn: no display found (DISPLAY is not set); run it on a desktop, or under xvfb-run")]
    [InlineData(null, "wayland-0", null)]
    [InlineData(":0", null, null)]
    [InlineData(":9", null, "railhorn: no display found (DISPLAY is ':9', which does not answer); run it on a desktop, or under xvfb-run")]
    [InlineData(":9", "wayland-0", null)] // Wayland is asked by the window itself
    [InlineData(":8", null, "railhorn: the display ':8' has no OpenGL (its X server lacks GLX); run it on a desktop, or under xvfb-run with OpenGL")]
    [InlineData(":7", null, null)] // no X library to ask with: the window tries
    public void The_display_is_looked_for_before_the_window(string? display, string? wayland, string? expected)
    {
        // A null value stands for a variable that is not set, and the empty string must be treated
        // the same way, as the first two cases show.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Null means the question could not be asked, which differs from a server that does not
        // answer: ':7' gives no problem, while ':9' gives the message.
        DisplayCheck.XAnswer? Ask(string d) => d switch { ":9" => new(false, false), ":8" => new(true, false), ":7" => null, _ => Up };
        Assert.Equal(expected, DisplayCheck.Problem(n => env.GetValueOrDefault(n), Ask));
    }

    [Theory]
    [InlineData("wayland-9", null, "railhorn: no display found (WAYLAND_DISPLAY is 'wayland-9', which does not answer, and DISPLAY is not set); run it on a desktop, or under xvfb-run")]
    [InlineData("wayland-9", ":0", null)]  // the window library falls back to X
    [InlineData("wayland-9", ":9", "railhorn: no display found (DISPLAY is ':9', which does not answer); run it on a desktop, or under xvfb-run")]
    [InlineData("wayland-0", null, null)]
    public void A_Wayland_compositor_that_does_not_answer_leaves_the_window_to_X(string wayland, string? display, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        DisplayCheck.XAnswer? Ask(string d) => d == ":9" ? new(false, false) : Up;
        // Only the socket made from the runtime folder and the name 'wayland-0' answers. For
        // 'wayland-9' the result then rests on DISPLAY: ':0' is fine, while ':9' or nothing gives
        // a message.
        Assert.Equal(expected, DisplayCheck.Problem(n => env.GetValueOrDefault(n), Ask, socket => socket == "/run/user/1000/wayland-0"));
    }

    /// <summary>
    /// The first value only labels the case in a failure message. The display names are ones that
    /// no server is expected to answer to.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Starts => new()
    {
        { "none", null, null, "railhorn: no display found (DISPLAY is not set); run it on a desktop, or under xvfb-run" },
        { "dead Wayland", null, "wayland-railhorn-none", "railhorn: no display found (WAYLAND_DISPLAY is 'wayland-railhorn-none', which does not answer, and DISPLAY is not set); run it on a desktop, or under xvfb-run" },
        { "dead X", ":7391", null, "railhorn: no display found (DISPLAY is ':7391', which does not answer); run it on a desktop, or under xvfb-run" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task The_program_started_without_a_display_says_so_in_one_line_and_exits_1(string form, string? display, string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        // without the X library there is nothing to ask a dead X server with; that form is for machines with it
        if (display != null && !File.Exists("/usr/lib/x86_64-linux-gnu/libX11.so.6") && !File.Exists("/usr/lib/aarch64-linux-gnu/libX11.so.6")) return;
        var prefs = Directory.CreateTempSubdirectory("railhorn-nodisplay-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "railhorn.dll"));
            foreach (var a in new[] { "--scene", "demo", "--frames", "5", "--prefs-dir", prefs }) start.ArgumentList.Add(a);
            // The child process inherits the test run's own environment, so both variables are
            // removed first. Otherwise a developer's real display would let the window open.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) start.Environment["DISPLAY"] = display;
            if (wayland != null) start.Environment["WAYLAND_DISPLAY"] = wayland;
            using var p = Process.Start(start)!;
            // Reading of standard output starts before standard error is awaited. If one pipe were
            // left unread, a child that filled it would block and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = await p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Throws when the time runs out, so a program that does not exit fails the test.
            await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 1, $"{form}: exit {p.ExitCode}");
            // The whole of standard error must be this message. Only the line end is trimmed, so a
            // stack trace or a second line would fail.
            Assert.Equal(message, stderr.Trim());
            Assert.Equal("", await stdout);
            // the progress is still saved as the program leaves
            Assert.True(File.Exists(Path.Combine(prefs, Railhorn.Engine.Storage.PreferencesStore.FileName)));
        }
        finally { Directory.Delete(prefs, true); }
    }
}
