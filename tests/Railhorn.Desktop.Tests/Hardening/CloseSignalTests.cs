using System.Runtime.InteropServices;
using Railhorn.Desktop.Hosting;

namespace Railhorn.Desktop.Tests.Hardening;

public class CloseSignalTests
{
    // the frame loop ends on CloseSignals.WindowShouldClose, and what follows it (the preferences written, the
    // closing line) is the close button's own path; here the signal itself, raised in this process
    [Fact]
    public void SIGTERM_asks_the_window_to_close_instead_of_ending_the_process()
    {
        if (!OperatingSystem.IsLinux()) return;
        CloseSignals.Install();
        Assert.Null(CloseSignals.Received);
        Assert.Equal(0, kill(getpid(), 15));
        for (int i = 0; i < 100 && CloseSignals.Received == null; i++) Thread.Sleep(10);
        Assert.Equal("SIGTERM", CloseSignals.Received);
        Assert.True(CloseSignals.WindowShouldClose());
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    [DllImport("libc")]
    private static extern int getpid();
}
