using System.Diagnostics;
using System.Runtime.InteropServices;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Platform;

namespace Railhorn.Game.Tests.Platform;

public class BrowserOpenerTests
{
    private sealed class Starter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Start(ProcessStartInfo psi) { Started.Add(psi); return true; }
    }

    public static TheoryData<string, string, string[]> Openers => new()
    {
        { "linux", "xdg-open", new[] { "https://railhorn.example/privacy" } },
        { "osx", "open", new[] { "https://railhorn.example/privacy" } },
        { "windows", "rundll32", new[] { "url.dll,FileProtocolHandler", "https://railhorn.example/privacy" } },
    };

    private static OSPlatform Os(string name) => name switch
    {
        "osx" => OSPlatform.OSX,
        "windows" => OSPlatform.Windows,
        _ => OSPlatform.Linux,
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void The_address_goes_to_the_system_opener_as_one_argument_without_a_shell(string os, string program, string[] args)
    {
        var starter = new Starter();
        var opener = new BrowserOpener(new Log(), starter.Start, Os(os));
        Assert.True(opener.Open("https://railhorn.example/privacy"));
        var psi = Assert.Single(starter.Started);
        Assert.Equal(program, psi.FileName);
        Assert.Equal(args, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.False(psi.UseShellExecute);
    }

    [Theory]
    [InlineData("http://railhorn.example/", "http://railhorn.example/")]
    [InlineData("https://railhorn.example/a?b=1&c=%22x%22#top", "https://railhorn.example/a?b=1&c=%22x%22#top")]
    [InlineData("HTTPS://Railhorn.Example/Rate", "https://railhorn.example/Rate")]
    [InlineData("https://railhorn.example/it's\"here\"", "https://railhorn.example/it's%22here%22")]
    public void Web_addresses_are_opened_in_their_escaped_form(string url, string handed)
    {
        var starter = new Starter();
        Assert.True(new BrowserOpener(null, starter.Start, OSPlatform.Linux).Open(url));
        Assert.Equal(new[] { handed }, Assert.Single(starter.Started).ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://railhorn.example/")]
    [InlineData("mailto:team@railhorn.example")]
    [InlineData("/privacy")]
    [InlineData("railhorn.example/privacy")]
    [InlineData("http://a b")]
    [InlineData("https://railhorn.example/ --help")]
    [InlineData("https://railhorn.example/\nrm -rf ~")]
    [InlineData("https://railhorn.example/\r\nx")]
    [InlineData("https://railhorn.example/\t")]
    [InlineData("https://railhorn.example/\u0000")]
    [InlineData("-flag")]
    [InlineData("--new-window=https://railhorn.example/")]
    [InlineData("https://user:secret@railhorn.example/")]
    [InlineData("https://user@railhorn.example/")]
    [InlineData("http://")]
    public void Anything_but_a_plain_web_address_is_refused_with_one_line_and_nothing_is_started(string url)
    {
        var starter = new Starter();
        var log = new Log();
        Assert.False(new BrowserOpener(log, starter.Start, OSPlatform.Linux).Open(url));
        Assert.Empty(starter.Started);
        var line = Assert.Single(log.Entries);
        Assert.StartsWith("browser: refused", line.Text);
        Assert.DoesNotContain('\n', line.Text);
        Assert.DoesNotContain("secret", line.Text);
    }

    [Fact]
    public void A_missing_opener_is_one_log_line_not_a_crash()
    {
        var log = new Log();
        var opener = new BrowserOpener(log, _ => throw new System.ComponentModel.Win32Exception("not found"), OSPlatform.Linux);
        Assert.False(opener.Open("https://railhorn.example/"));
        Assert.Contains("xdg-open", Assert.Single(log.Entries).Text);
    }
}
