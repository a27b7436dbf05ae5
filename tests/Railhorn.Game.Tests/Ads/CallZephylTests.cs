/*
 * Checks the CallZephyl panel: the buttons it draws, the calls it forwards to the bridge network
 * and the callbacks it receives by method name. Panel builds a one-object "adtest" scene in code,
 * with a CallbackRecorder beside the panel, installs the networks the test chose and then loads
 * the scene. With FakeAds the forwarded calls are read from the fake bridge. With the house
 * networks the whole round is played, from a click to the bridge's answer on the object named
 * "AdPanel".
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Ads;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

public class CallZephylTests
{
    /// <summary>Hears the bridge's callbacks on the panel's object, next to the panel.</summary>
    private sealed class CallbackRecorder : Behaviour
    {
        /// <summary>
        /// One list for all callbacks, each entry marked with its kind, so that a test can check
        /// the order across kinds as well as the strings. Clicks are not recorded.
        /// </summary>
        public readonly List<string> Heard = new();
        public void onAdLoading(string s) => Heard.Add("loading:" + s);
        public void onAdLoaded(string s) => Heard.Add("loaded:" + s);
        public void onAdExpanded(string s) => Heard.Add("expanded:" + s);
        public void onAdClosed(string s) => Heard.Add("closed:" + s);
        public void onAdCached(string s) => Heard.Add("cached:" + s);
        public void onError(string s) => Heard.Add("error:" + s);
    }

    /// <summary>
    /// The order matters: the window size and the networks are set before the load, so the panel
    /// finds them when it starts, and the frame at the end gives it a chance to draw the buttons
    /// that the tests look for.
    /// </summary>
    private static HeadlessHost Panel(Func<Runtime, AdNetworks> install, int width = 1920, int height = 1080)
    {
        var host = new HeadlessHost(new CodeSceneSource().Add("adtest", rt =>
        {
            var go = rt.CreateObject("AdPanel");
            var panel = go.AddComponent<CallZephyl>();
            panel.m_AppId = "app-1";
            panel.m_ApiKey = "key-1";
            panel.m_PlacementId = "placement-1";
            go.AddComponent<CallbackRecorder>();
        }));
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        install(host.Runtime);
        host.Load("adtest");
        host.Frames();
        return host;
    }

    [Theory]
    [InlineData("onError")]
    [InlineData("onAdLoading")]
    [InlineData("onAdLoaded")]
    [InlineData("onAdExpanded")]
    [InlineData("onAdClicked")]
    [InlineData("onAdClosed")]
    [InlineData("onAdCached")]
    public void Each_callback_logs_its_string_right_after_the_prefix(string callback)
    {
        var fakes = new FakeAds();
        var host = Panel(rt => AdNetworks.Install(rt, fakes.Networks()));
        var panel = host.Get<CallZephyl>("AdPanel");
        // Looks the method up by name and a single string parameter. Renaming a callback still
        // compiles but breaks this test, as it would break a bridge that calls by name.
        var method = typeof(CallZephyl).GetMethod(callback, [typeof(string)])!; // called by name, as the bridge does

        method.Invoke(panel, [""]);
        method.Invoke(panel, ["ad 7 ready"]);

        // Compared with the whole log, so each call writes exactly one line and an empty string
        // still gives the bare prefix.
        Assert.Equal(["Publisher Call back called:", "Publisher Call back called:ad 7 ready"], host.Log.Lines);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_five_buttons_keep_their_screen_positions_on_every_window_size(int width, int height)
    {
        var host = Panel(rt => AdNetworks.Install(rt, new FakeAds().Networks()), width, height);

        var buttons = host.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => (c.Label, c.Rect));
        // Positions are plain pixels, 150 apart from 250 downwards, with no scaling. All three
        // window sizes therefore expect the same list, in drawing order.
        Assert.Equal(
        [
            ("Set Config", new UiRect(225, 250, 300, 120)),
            ("Inline ad", new UiRect(225, 400, 300, 120)),
            ("Smart Wall", new UiRect(225, 550, 300, 120)),
            ("Show Cached smartwall", new UiRect(225, 700, 300, 120)),
            ("start 360", new UiRect(225, 850, 300, 120)),
        ], buttons);
    }

    [Fact]
    public void Every_button_forwards_to_the_bridge_also_before_set_config()
    {
        var fakes = new FakeAds();
        var host = Panel(rt => AdNetworks.Install(rt, fakes.Networks()));

        // Clicked before Set Config on purpose: the panel does not hold calls back but leaves it
        // to the bridge to judge them.
        host.ClickGui("Smart Wall");
        host.ClickGui("Set Config");
        host.ClickGui("Inline ad");
        host.ClickGui("Show Cached smartwall");
        host.ClickGui("start 360");

        // Shows that the panel's three fields arrive in the order app id, API key, placement id,
        // with both flags on.
        Assert.Equal(["SmartWall", "Configure(app-1,key-1,placement-1,True,True)", "Inline360", "ShowCachedAd", "Start360"],
            fakes.Bridge.Calls);
        // The bridge finds the receiver by this name, so it must be the name of the object that
        // holds the panel.
        Assert.Equal("AdPanel", fakes.Bridge.CallbackObjectName);
    }

    [Fact]
    public void The_house_bridge_answers_by_method_name_on_the_panel_object()
    {
        var settings = AdTestKit.QuickSettings();
        var host = Panel(rt => AdNetworks.InstallHouse(rt, settings));
        var heard = host.Get<CallbackRecorder>("AdPanel").Heard;

        host.ClickGui("Smart Wall");
        host.Frames();
        // The recorder and the panel sit on the same object, and both hear the one message: the
        // recorder here, the panel through its log line below.
        Assert.Equal(["error:Not configured: call Configure first"], heard);
        Assert.Contains("Publisher Call back called:Not configured: call Configure first", host.Log.Lines);

        host.ClickGui("Set Config");
        host.Seconds(1f);
        // Configuring with caching on makes the bridge load a wall by itself, so "cached" arrives
        // without a further click.
        Assert.Equal("cached:smartwall", heard[^1]);

        // Drops the answers heard so far, so the next check covers the complete sequence of a
        // single wall.
        heard.Clear();
        host.ClickGui("Smart Wall");
        host.Seconds(1f);
        Assert.Equal(["loading:smartwall", "loaded:smartwall", "expanded:smartwall"], heard);
        Assert.True(host.Runtime.IsSuspended);

        host.Tap(Key.Escape);
        host.Frames();
        Assert.Equal("closed:smartwall", heard[^1]);
        Assert.False(host.Runtime.IsSuspended);

        // inside the frequency cap the wall is not filled, and a failing network says so
        host.ClickGui("start 360");
        host.Seconds(1f);
        // Takes the last two entries only, because the earlier ones from the wall are still in the
        // list.
        Assert.Equal(["loading:360", "error:No fill (frequency cap)"], heard[^2..]);
        // The network shares this settings object, so a change made after the install applies to
        // the next load.
        settings.FailLoads = true;
        host.ClickGui("Inline ad");
        host.Seconds(1f);
        Assert.Equal(["loading:inline360", "error:Network error"], heard[^2..]);
    }
}
