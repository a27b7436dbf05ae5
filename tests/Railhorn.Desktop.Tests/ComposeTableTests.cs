using System.Runtime.InteropServices;
using Railhorn.Desktop.Hosting;
using Xunit;

namespace Railhorn.Desktop.Tests;

/// <summary>
/// The window opens with an empty compose table, and the player's own setting is back afterwards, whether
/// the window opened or threw: the programs the game starts (the browser) inherit it.
/// </summary>
public sealed class ComposeTableTests
{
    private const string Variable = "XCOMPOSEFILE";

    [Theory]
    [InlineData(null, false)]
    [InlineData(null, true)]
    [InlineData("/home/player/.XCompose", false)]
    [InlineData("/home/player/.XCompose", true)]
    public void TheTableIsEmptyWhileTheWindowOpensAndThePlayersSettingIsBackAfter(string? own, bool throws)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? before = Get();
        try
        {
            Set(own);
            string? inside = "unset";
            void Open()
            {
                inside = Get();
                if (throws) throw new InvalidOperationException("no window");
            }
            if (throws) Assert.Throws<InvalidOperationException>(() => ComposeTable.SkippedWhile(Open));
            else ComposeTable.SkippedWhile(Open);
            Assert.Equal("/dev/null", inside);
            Assert.Equal(own, Get());
        }
        finally { Set(before); }
    }

    private static string? Get() => Marshal.PtrToStringUTF8(getenv(Variable));

    private static void Set(string? value)
    {
        if (value == null) unsetenv(Variable);
        else setenv(Variable, value, 1);
    }

    // the process's own environment, which the window library reads (not .NET's copy of it)
    [DllImport("libc")]
    private static extern IntPtr getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
