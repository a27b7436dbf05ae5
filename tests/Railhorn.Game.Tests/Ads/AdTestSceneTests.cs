/*
 * Runs the shipped "adtest" scene in a headless host on the house ad networks and checks that its
 * canvas buttons and its panel reach them. Host resets the static AdsManager.Instance, builds a
 * runtime over the content folder and installs the networks, all before a scene is loaded. The
 * tests that open the scene then run frames so its objects can start, click by name or label, and
 * read the manager, log and overlay. One test only validates the scene file.
 */
using Railhorn.Engine.Content;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Ads;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

/// <summary>The shipped ad test scene, read from the content folder.</summary>
public class AdTestSceneTests
{
    private static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test assembly");

    /// <summary>
    /// The before callback runs with the networks installed but no scene loaded, which lets a test
    /// put a manager in place ahead of the scene's own.
    /// </summary>
    private static HeadlessHost Host(Action<Runtime>? before = null)
    {
        // The instance is static and outlives a host, so a manager left by an earlier test could
        // be taken for the first one here.
        AdsManager.Instance = null;
        var host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        AdNetworks.InstallHouse(host.Runtime, AdTestKit.QuickSettings());
        before?.Invoke(host.Runtime);
        return host;
    }

    [Fact]
    public void The_scene_file_is_valid()
    {
        var output = new StringWriter();
        int code = SceneValidation.Run([ContentPaths.SceneFile(Root, "adtest")], output, GameComponents.CreateRegistry(), Root);
        // Passing the validator's output as the message makes a failing run show what it reported.
        Assert.True(code == SceneValidation.Valid, output.ToString());
    }

    [Fact]
    public void Opened_directly_it_brings_its_own_manager_and_its_buttons_reach_it()
    {
        var host = Host();
        host.Load("adtest");
        host.Frames();
        var m = AdsManager.Instance!;
        Assert.Equal("AdsManager", m.name);
        Assert.Equal(5, host.Runtime.Gui.Commands.Count(c => c.Kind == GuiCommandKind.Button));

        // The house networks answer only after a delay, so this waits up to 120 frames; the next
        // frame lets the status text follow the flag.
        Assert.True(host.RunUntil(() => m.IsRewardedVideoLoaded, 120));
        host.Frames();
        Assert.Contains("rewarded ready", host.Get<Engine.UI.Text>("Canvas/Status").text);
        host.Click("RewardedButton");
        Assert.True(host.Runtime.IsSuspended);
        Assert.True(host.OverlayShows(GuiCommandKind.Text, "Test ad"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Opened_after_the_first_scene_its_own_manager_leaves_and_the_first_one_serves()
    {
        var host = Host(rt => rt.BuildScene(r =>
        {
            var first = r.CreateObject("FirstManager").AddComponent<AdsManager>();
            AdTestKit.SceneIds(first);
        }));
        host.Frames();
        var first = AdsManager.Instance!;
        host.Runtime.Scenes.LoadScene("adtest");
        // Gives the scene's manager the frames it needs to start, find the first one and leave
        // before the managers are counted.
        host.Frames(2);

        Assert.Same(first, AdsManager.Instance);
        Assert.Same(first, Assert.Single(host.Runtime.FindAll<AdsManager>()));
        Assert.True(host.RunUntil(() => first.IsInterstitialLoaded, 120));
        host.Click("InterstitialButton");
        Assert.True(host.Runtime.IsSuspended);
        Assert.Contains(nameof(AdsManager.ShowInterstitialAd), first.Requests);
    }

    [Fact]
    public void The_panel_configures_the_bridge_and_logs_its_answers()
    {
        var host = Host();
        host.Load("adtest");
        host.Frames();

        host.ClickGui("Set Config");
        host.Seconds(1f);
        Assert.Contains("Publisher Call back called:smartwall", host.Log.Lines); // cached, with the scene's caching on
        host.ClickGui("Show Cached smartwall");
        host.Frames();
        Assert.True(host.Runtime.IsSuspended);
        Assert.True(host.OverlayShows(GuiCommandKind.Text, "Test ad"));
    }
}
