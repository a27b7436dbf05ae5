/*
 * Plays the house networks through AdsManager as a player would: ads load after a delay, open over
 * the game, suspend it and are closed by key or button. AdTestKit.WithHouse starts a manager on
 * the given settings; a test waits with RunUntil for a loaded flag, asks for the ad and inspects
 * the overlay drawing. The time between full-screen ads is limited by a cap shared by the
 * networks, 45 seconds unless the settings say otherwise. Retries run on game time and stop while
 * it is frozen, but the cap goes on counting.
 */
using Railhorn.Engine.Gui;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Ads;
using Railhorn.Game.Level;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

/// <summary>The house networks as a player meets them: drawn over the game, modal, capped.</summary>
public class HouseAdsTests
{
    /// <summary>
    /// Fills in the scene's ids first and then turns test mode on, for a manager that has not
    /// started yet.
    /// </summary>
    private static Action<AdsManager> TestAds => m => { AdTestKit.SceneIds(m); m.isShowTestAds = true; };

    [Fact]
    public void A_full_screen_ad_suspends_the_game_until_escape_closes_it()
    {
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings(), TestAds);
        var m = AdsManager.Instance!;
        Assert.True(host.RunUntil(() => m.IsInterstitialLoaded, 120));

        m.ShowInterstitialAd();
        Assert.True(host.Runtime.IsSuspended);
        // Update count and game time are noted while the ad is open. Both must stand still for 3
        // seconds and move again after the close.
        int updates = host.Counter().Updates;
        double time = host.Runtime.Clock.Time;
        host.Seconds(3f);
        Assert.Equal(updates, host.Counter().Updates);
        Assert.Equal(time, host.Runtime.Clock.Time);
        Assert.True(host.OverlayShows(GuiCommandKind.Text, "Test ad"));
        Assert.True(host.OverlayShows(GuiCommandKind.Button, "Close"));

        host.Tap(Key.Escape);
        // Checked before any further frame: the key press alone must end the suspension.
        Assert.False(host.Runtime.IsSuspended);
        host.Frames(2);
        Assert.True(host.Counter().Updates > updates);
        Assert.True(host.Runtime.Clock.Time > time);
        Assert.False(host.Counter().SawBack); // the back key closed the ad and went no further
        Assert.Equal(1, host.Log.Count("HandleAdClosed event received"));
    }

    /// <summary>
    /// Measures the gap between showing one interstitial and having the next one loaded, with the
    /// primary network as the only source.
    /// </summary>
    [Fact]
    public void After_a_full_screen_ad_the_next_one_is_filled_only_when_the_cap_has_passed()
    {
        // no game id for the placement network, so it has no fallback to offer
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings(), m => { AdTestKit.SceneIds(m); m._NimbraAppID = ""; });
        var m = AdsManager.Instance!;
        var net = (HouseAdNetwork)AdNetworks.For(host.Runtime).Primary;
        Assert.True(host.RunUntil(() => m.IsInterstitialLoaded, 120));

        m.ShowInterstitialAd();
        // Read from the network's own clock, the one used for the cap, because game time stands
        // still while the ad is open.
        double shownAt = net.Now;
        host.ClickOverlay("Close");
        host.Seconds(20f);
        m.ShowInterstitialAd(); // re-asked every 3 s, never filled yet
        // About 20 seconds into the 45 second cap, so the request must neither open an ad nor find
        // one loaded.
        Assert.False(host.Runtime.IsSuspended || m.IsInterstitialLoaded);

        Assert.True(host.RunUntil(() => m.IsInterstitialLoaded, 60 * 60));
        double after = net.Now - shownAt;
        // asked again every 3 s of game time plus the 0.5 s answer, then the 0.5 s load itself
        Assert.InRange(after, 45.0, 45.0 + 3.5 + 0.5 + 0.1);
    }

    [Fact]
    public void Asked_on_every_frame_the_player_still_gets_one_full_screen_ad_per_cap_across_networks()
    {
        // Here the placement network keeps its game id and can step in, so the cap has to hold for
        // both networks together.
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings());
        var m = AdsManager.Instance!;
        var service = AdNetworks.For(host.Runtime).Service!;
        Assert.True(host.RunUntil(() => m.IsInterstitialLoaded, 120));
        host.Seconds(1f);

        // as on the level-failed panel once time is out: a request on every frame, the game frozen
        host.Runtime.Clock.TimeScale = 0f;
        var opened = new List<double>();
        // Long enough for more than two caps of 45 seconds, so at least two ads can open.
        for (int frame = 0; frame < 60 * 100; frame++)
        {
            if (!host.Runtime.IsSuspended) m.ShowInterstitialAd();
            // While an ad is open its start time stays the same, so a value that differs from the
            // last entry marks a new ad and each ad is noted once.
            if (host.Runtime.IsSuspended && (opened.Count == 0 || service.LastFullScreenShown != opened[^1]))
                opened.Add(service.LastFullScreenShown);
            host.Frames();
            // Closes each ad after it has been open for over a second, so the next request can
            // come.
            if (host.Runtime.IsSuspended && service.Now - service.LastFullScreenShown > 1.0) host.Tap(Key.Escape);
        }

        // With fewer than two ads the loop below would compare nothing and pass without proving
        // anything.
        Assert.True(opened.Count >= 2);
        for (int i = 1; i < opened.Count; i++) Assert.True(opened[i] - opened[i - 1] >= 45.0);
        // The primary network serves the first ad only: its retry waits for game time, which is
        // frozen here, so no second interstitial is ever loaded.
        Assert.Equal(1, host.Log.Count("HandleAdClosed event received")); // the rest came from the placement network
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_counts_down_rewards_when_watched_to_the_end_and_then_offers_close(bool watch)
    {
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings());
        var m = AdsManager.Instance!;
        Assert.True(host.RunUntil(() => m.IsRewardedVideoLoaded, 120));
        m.ShowRewardedVideoAd();

        // The ad counts down from 5 seconds, so after 2 the text reads 3. Until the end there is
        // no Close button, but Escape works.
        host.Seconds(2f);
        Assert.True(host.Runtime.IsSuspended);
        Assert.False(host.OverlayShows(GuiCommandKind.Button, "Close"));
        Assert.True(host.OverlayShows(GuiCommandKind.Text, "Reward in 3 s"));

        if (watch)
        {
            // 2 + 3.1 = 5.1 seconds, just past the countdown; the reward is due and Close appears.
            host.Seconds(3.1f);
            host.ClickOverlay("Close");
        }
        else host.Tap(Key.Escape);
        host.Frames(2);

        Assert.False(host.Runtime.IsSuspended);
        Assert.Equal(watch ? 1 : 0, host.Log.Count("HandleRewardedAdRewarded event received for 10 coins"));
        // The close is reported once in both rows, with or without a reward.
        Assert.Equal(1, host.Log.Count("HandleRewardedAdClosed event received"));
        // Watching a primary rewarded ad writes a log line but leaves the score alone.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Score));
    }

    [Theory]
    [InlineData("Close", 200)]
    [InlineData("Skip", 0)]
    public void The_fallback_placement_ad_adds_200_once_when_watched_even_after_a_second_manager_started(string button, int score)
    {
        // no interstitial id: the primary network cannot fill, so the placement network serves
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings(), m => { AdTestKit.SceneIds(m); m._VelmoInterstitialID = ""; });
        host.Runtime.Scenes.LoadScene("s2");
        host.Seconds(1f);
        var placement = (HousePlacementAdNetwork)AdNetworks.For(host.Runtime).Placement;
        // The manager in "s2" must have left without registering; a second listener would turn the
        // expected 200 into 400.
        Assert.Single(placement.Listeners);
        Assert.True(placement.IsReady());

        AdsManager.Instance!.ShowInterstitialAd();
        Assert.True(host.Runtime.IsSuspended);
        // After 2.1 seconds the ad can be skipped, which pays nothing. After 6.1 seconds it has
        // run to its end and offers Close, which pays 200.
        host.Seconds(button == "Close" ? 6.1f : 2.1f);
        host.ClickOverlay(button);
        host.Frames(2);

        Assert.False(host.Runtime.IsSuspended);
        Assert.Equal(score, host.Prefs.GetInt(PrefKeys.Score));
        Assert.False(placement.IsReady()); // the next one waits for the cap
    }

    /// <summary>
    /// The first five scales equal the height divided by 720, held between 0.5 and 3: 1080 gives
    /// 1.5, 150 is raised to 0.5 and 4320 is held at 3. In the last row 1600 would give about 2.2,
    /// but the width of 480 allows only 480 / 320 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(200, 150, 0.5f)]
    [InlineData(7680, 4320, 3f)]
    [InlineData(480, 1600, 1.5f)] // a tall narrow window: the banner still fits its width
    public void Banners_sit_top_centre_and_bottom_left_scaled_to_the_window_without_covering(int w, int h, float scale)
    {
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings());
        // The size changes after the manager has started, so the banners must be laid out for the
        // window as it is when drawn.
        host.Runtime.ScreenWidth = w;
        host.Runtime.ScreenHeight = h;
        var m = AdsManager.Instance!;
        Assert.True(host.RunUntil(() => m.IsBannerLoaded && m.IsRectBannerLoaded, 120));
        Assert.Empty(host.OverlayDrawing()); // hidden until asked for

        m.ShowBannerAd();
        m.ShowRectBannerAd();
        var rects = host.OverlayDrawing().Where(c => c.Kind == GuiCommandKind.Rect).Select(c => c.Rect).ToList();
        // Keeps the 320 wide banner inside the window. At 1280 by 720 this is min(1, 4) = 1: the
        // banner sits at x = 480, y = 0, and the 300 by 250 rectangle at x = 0, y = 470.
        float s = Math.Min(scale, w / 320f);
        Assert.Contains(new UiRect((w - 320 * s) / 2, 0, 320 * s, 50 * s), rects);
        Assert.Contains(new UiRect(0, h - 250 * s, 300 * s, 250 * s), rects);
        Assert.False(host.OverlayShows(GuiCommandKind.Text, "Test ad"));
        Assert.True(host.OverlayShows(GuiCommandKind.Text, "Ad"));

        // Unlike a full-screen ad, banners leave the game running: three frames give exactly three
        // updates.
        int updates = host.Counter().Updates;
        host.Frames(3);
        Assert.Equal(updates + 3, host.Counter().Updates);

        host.Runtime.Scenes.LoadScene("s2"); // a scene load hides nothing
        host.Frames(2);
        Assert.Contains(new UiRect(0, h - 250 * s, 300 * s, 250 * s), host.OverlayDrawing().Select(c => c.Rect));

        m.HideRectBanner();
        Assert.DoesNotContain(new UiRect(0, h - 250 * s, 300 * s, 250 * s),
            host.OverlayDrawing().Select(c => c.Rect));
    }

    [Fact]
    public void Failing_networks_show_nothing_and_keep_asking()
    {
        // The lookup is passed in as a function, so the test sets one variable without touching
        // the real environment; null means not set.
        var settings = AdNetworkSettings.FromEnvironment(n => n == "RAILHORN_ADS_FAIL" ? "1" : null);
        var host = AdTestKit.WithHouse(settings);
        var m = AdsManager.Instance!;
        host.Seconds(10f);

        // Nothing has loaded after 10 seconds of failures, so all three requests must be dropped
        // without an error or a drawing.
        m.ShowBannerAd();
        m.ShowInterstitialAd();
        m.ShowRewardedVideoAd();
        Assert.False(host.Runtime.IsSuspended);
        Assert.Empty(host.OverlayDrawing());

        settings.FailLoads = false; // the network comes back: the next retry fills
        // The longest retry delay is the rewarded ad's 7 seconds; the other 1.6 leave time for the
        // answer and the load.
        host.Seconds(7f + 1.6f);
        Assert.True(m.IsInterstitialLoaded && m.IsRewardedVideoLoaded);
        Assert.False(m.IsBannerLoaded); // banners are asked for once per start
    }

    /// <summary>
    /// Covers one variable per row. NOFILL set to 1 turns Fill off, a negative cap becomes 0, text
    /// that is no number leaves the default of 45, and a latency of 1e9 is cut to 3600.
    /// </summary>
    [Theory]
    [InlineData("RAILHORN_ADS_NOFILL", "1", "Fill", false)]
    [InlineData("RAILHORN_ADS_LATENCY", "0.25", "LoadLatency", 0.25f)]
    [InlineData("RAILHORN_ADS_CAP", "10", "FullScreenCapSeconds", 10f)]
    [InlineData("RAILHORN_ADS_CAP", "-5", "FullScreenCapSeconds", 0f)]
    [InlineData("RAILHORN_ADS_CAP", "soon", "FullScreenCapSeconds", 45f)]
    [InlineData("RAILHORN_ADS_LATENCY", "1e9", "LoadLatency", 3600f)]
    public void The_environment_sets_up_the_house_networks(string name, string value, string property, object expected)
    {
        var s = AdNetworkSettings.FromEnvironment(n => n == name ? value : null);
        // Reads the property by name and compares boxed values, so the type must match as well: a
        // float setting needs 45f in the row, not 45.
        Assert.Equal(expected, typeof(AdNetworkSettings).GetProperty(property)!.GetValue(s));
    }
}
