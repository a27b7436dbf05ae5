using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game.Ads;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

/// <summary>Scenes with an ad manager, and a player's hands on the ad overlays.</summary>
internal static class AdTestKit
{
    /// <summary>Counts the game's frames and whether it ever saw the back key.</summary>
    public sealed class FrameCounter : Behaviour
    {
        public int Updates;
        public bool SawBack;
        public override void Update()
        {
            Updates++;
            if (Input.BackPressed) SawBack = true;
        }
    }

    public static Action<AdsManager> SceneIds => m =>
    {
        m._VelmoBannerID = "railhorn-top-banner";
        m._VelmoRectBannerID = "railhorn-rect";
        m._VelmoInterstitialID = "railhorn-interstitial";
        m._VelmoRewardedVideoID = "railhorn-rewarded";
        m._NimbraAppID = "railhorn-game";
    };

    /// <summary>
    /// A host with scenes "s" and "s2", each holding an object "Ads" with a manager set up by
    /// <paramref name="setup"/> (scene ids by default) and a frame counter. Networks are installed by
    /// <paramref name="install"/> before the first scene loads.
    /// </summary>
    public static HeadlessHost Host(Func<Runtime, AdNetworks> install, Action<AdsManager>? setup = null,
        PreferencesStore? prefs = null, bool load = true)
    {
        AdsManager.Instance = null; // class-wide: a manager of an earlier test must not count
        setup ??= SceneIds;
        void Build(Runtime rt)
        {
            var go = rt.CreateObject("Ads");
            setup(go.AddComponent<AdsManager>());
            rt.CreateObject("Game").AddComponent<FrameCounter>();
        }
        var host = new HeadlessHost(new CodeSceneSource().Add("s", Build).Add("s2", Build), prefs);
        install(host.Runtime);
        if (load)
        {
            host.Load("s");
            host.Frames();
        }
        return host;
    }

    public static HeadlessHost WithFakes(FakeAds fakes, Action<AdsManager>? setup = null, PreferencesStore? prefs = null) =>
        Host(rt => AdNetworks.Install(rt, fakes.Networks()), setup, prefs);

    public static AdNetworkSettings QuickSettings() => new()
    {
        LoadLatency = 0.5f,
        FullScreenCapSeconds = 45f,
        RewardedSeconds = 5f,
        PlacementSeconds = 6f,
        PlacementSkipAfter = 2f,
    };

    public static HeadlessHost WithHouse(AdNetworkSettings settings, Action<AdsManager>? setup = null) =>
        Host(rt => AdNetworks.InstallHouse(rt, settings), setup);

    public static FrameCounter Counter(this HeadlessHost host) => host.Get<FrameCounter>("Game");

    /// <summary>What the overlays would draw this frame.</summary>
    public static List<GuiCommand> OverlayDrawing(this HeadlessHost host)
    {
        var into = new List<GuiCommand>();
        foreach (var o in host.Runtime.Overlays) o.Draw(host.Runtime, into);
        return into;
    }

    public static bool OverlayShows(this HeadlessHost host, GuiCommandKind kind, string label) =>
        host.OverlayDrawing().Any(c => c.Kind == kind && c.Label == label);

    /// <summary>Clicks an overlay's button by label, as a mouse would, and runs the frame.</summary>
    public static void ClickOverlay(this HeadlessHost host, string label)
    {
        var button = host.OverlayDrawing().FirstOrDefault(c => c.Kind == GuiCommandKind.Button && c.Label == label);
        if (button.Label != label) throw new InvalidOperationException($"no overlay button '{label}'");
        host.Runtime.Input.PointerDown(button.Rect.Center);
        host.Runtime.Input.PointerUp(button.Rect.Center);
        host.Frames();
    }
}
