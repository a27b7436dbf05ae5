/*
 * Checks AdsManager's decisions against fake networks that load, fail or close only when a test
 * says so. AdTestKit.WithFakes returns a host whose manager has already started, so its banner,
 * rect, interstitial and rewarded units can be fetched from _fakes at once. A test raises events
 * on those units, calls the manager's Show and Hide methods, and reads the counters, the log or
 * the preferences. Retry delays are tested by advancing the host with Seconds. A retry creates a
 * new unit, so the number of units of a kind tells how often an ad was asked for.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game.Ads;
using Railhorn.Game.Level;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so units and counters start
    /// empty every time.
    /// </summary>
    private readonly FakeAds _fakes = new();

    /// <summary>
    /// Builds an in-memory store whose values are set before the manager starts, as if an earlier
    /// session had saved them.
    /// </summary>
    private static PreferencesStore PrefsWith(params (string Key, int Value)[] ints)
    {
        var prefs = PreferencesStore.InMemory();
        foreach (var (k, v) in ints) prefs.SetInt(k, v);
        return prefs;
    }

    /// <summary>
    /// With removeads at 1 nothing shows although both networks could serve. At 0 a loaded primary
    /// ad wins even when the placement network is ready, the placement ad steps in when the primary
    /// is not loaded, and with neither the request does nothing.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, "nothing")]
    [InlineData(0, true, true, "primary")]
    [InlineData(0, false, true, "placement")]
    [InlineData(0, false, false, "nothing")]
    public void The_interstitial_comes_from_the_primary_network_else_the_placement_network(
        int removeAds, bool primaryLoaded, bool placementReady, string expected)
    {
        var host = AdTestKit.WithFakes(_fakes, prefs: PrefsWith((PrefKeys.RemoveAds, removeAds)));
        // Last fetches the unit created at start; it has been asked to load but counts as loaded
        // only once the test raises the event.
        var interstitial = _fakes.Primary.Last("interstitial");
        if (primaryLoaded) interstitial.Loaded();
        _fakes.Placement.Ready = placementReady;

        AdsManager.Instance!.ShowInterstitialAd();

        // Both counters are checked in every row, so a request served by both networks at once
        // would fail too.
        Assert.Equal(expected == "primary" ? 1 : 0, interstitial.Shows);
        Assert.Equal(expected == "placement" ? 1 : 0, _fakes.Placement.Shows);
    }

    /// <summary>
    /// The value 7 shows that the flag is not compared with 1 alone: it turns banners off just as
    /// well, while the rewarded ad is shown in both rows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Removeads_turns_off_banners_but_not_the_rewarded_ad(int removeAds)
    {
        AdTestKit.WithFakes(_fakes, prefs: PrefsWith((PrefKeys.RemoveAds, removeAds)));
        var m = AdsManager.Instance!;
        var banner = _fakes.Primary.Last("banner");
        var rect = _fakes.Primary.Last("rect");
        var rewarded = _fakes.Primary.Last("rewarded");

        m.ShowBannerAd(); // before anything loaded: nothing, and not remembered
        m.ShowRewardedVideoAd();
        banner.Loaded();
        rect.Loaded();
        rewarded.Loaded();
        // Loading alone must show nothing. The two requests made too early are dropped, not
        // replayed once the ads arrive.
        Assert.Equal(0, banner.Shows + rewarded.Shows);

        m.ShowBannerAd();
        m.ShowRectBannerAd();
        m.ShowRewardedVideoAd();
        m.HideRectBanner();

        int expected = removeAds == 0 ? 1 : 0;
        Assert.Equal(expected, banner.Shows);
        Assert.Equal(expected, rect.Shows);
        Assert.Equal(1, rewarded.Shows);
        // The count is the same in both rows, so hiding works whether or not banners are turned
        // off.
        Assert.Equal(2, rect.Hides); // the hide at its request, and the one asked for
    }

    [Fact]
    public void Failed_loads_are_asked_again_after_3_and_7_seconds_of_game_time_but_banners_are_not()
    {
        var host = AdTestKit.WithFakes(_fakes);
        // ToArray takes a copy, so the loop stays valid if a failure leads to a new unit being
        // added to Created.
        foreach (var u in _fakes.Primary.Created.ToArray()) u.Fail();

        // The two steps bracket the 3 second delay: at 2.9 s there is still one interstitial, at
        // 3.1 s there are two. The rewarded ad, with its 7 seconds, has not been asked for again
        // yet.
        host.Seconds(2.9f);
        Assert.Single(_fakes.Primary.Of("interstitial"));
        host.Seconds(0.2f);
        Assert.Equal(2, _fakes.Primary.Of("interstitial").Count());
        Assert.Single(_fakes.Primary.Of("rewarded"));

        // without limit: the second interstitial fails too and a third follows
        _fakes.Primary.Last("interstitial").Fail();
        host.Seconds(3.1f);
        Assert.Equal(3, _fakes.Primary.Of("interstitial").Count());

        // The time since the first failures adds up as 2.9 + 0.2 + 3.1 + 1 = 7.2 s, just past the
        // rewarded delay.
        host.Seconds(1f); // 7.2 s after the rewarded ad failed
        var rewarded = _fakes.Primary.Of("rewarded").ToList();
        Assert.Equal(2, rewarded.Count);
        // The retry must use the same unit id and be loaded once, not merely created.
        Assert.Equal("railhorn-rewarded", rewarded[1].AdUnitId);
        Assert.Equal(1, rewarded[1].Loads);

        // Both banners failed at the start as well, so 27 seconds later a single unit of each
        // proves that no retry is made for them.
        host.Seconds(20f);
        Assert.Single(_fakes.Primary.Of("banner"));
        Assert.Single(_fakes.Primary.Of("rect"));
    }

    [Fact]
    public void Closed_ads_are_asked_again_only_after_their_delay_of_game_time()
    {
        var host = AdTestKit.WithFakes(_fakes);
        var m = AdsManager.Instance!;
        _fakes.Primary.Last("interstitial").Loaded();
        m.ShowInterstitialAd();

        host.Runtime.Clock.TimeScale = 0f; // paused
        _fakes.Primary.Last("interstitial").Close();
        // With the time scale at 0 these 10 seconds add nothing to game time, so the 3 second
        // delay has not begun to run down.
        host.Seconds(10f);
        Assert.Single(_fakes.Primary.Of("interstitial"));

        host.Runtime.Clock.TimeScale = 1f;
        // Game time starts to count here: 2.9 s is short of the delay, and 0.2 s more passes it.
        host.Seconds(2.9f);
        Assert.Single(_fakes.Primary.Of("interstitial"));
        host.Seconds(0.2f);
        Assert.Equal(2, _fakes.Primary.Of("interstitial").Count());
        Assert.Equal(1, host.Log.Count("HandleAdClosed event received"));

        var rewarded = _fakes.Primary.Last("rewarded");
        rewarded.Loaded();
        m.ShowRewardedVideoAd();
        rewarded.Close();
        m.ShowRewardedVideoAd(); // the flag fell with the close
        // The second request came after the close and before a new ad was loaded, so the count
        // stays at 1.
        Assert.Equal(1, rewarded.Shows);
        // The rewarded ad waits 7 seconds after closing: nothing new at 6.9 s, a second unit at
        // 7.1 s.
        host.Seconds(6.9f);
        Assert.Single(_fakes.Primary.Of("rewarded"));
        host.Seconds(0.2f);
        Assert.Equal(2, _fakes.Primary.Of("rewarded").Count());
        Assert.Equal(1, host.Log.Count("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void Repeated_interstitial_requests_reach_the_same_ad_until_it_closes()
    {
        var host = AdTestKit.WithFakes(_fakes);
        var interstitial = _fakes.Primary.Last("interstitial");
        interstitial.Loaded();
        // The placement network is ready all along, so its zero count below shows that the manager
        // prefers the primary ad and does not merely lack a fallback.
        _fakes.Placement.Ready = true;

        for (int i = 0; i < 5; i++)
        {
            AdsManager.Instance!.ShowInterstitialAd(); // the level manager may ask on every frame
            host.Frames();
        }
        Assert.Equal(5, interstitial.Shows);
        Assert.Equal(0, _fakes.Placement.Shows);

        // Closing clears the loaded state at once. No time passes before the next request, so no
        // replacement can be there and the placement network serves it.
        interstitial.Close();
        AdsManager.Instance!.ShowInterstitialAd();
        Assert.Equal(5, interstitial.Shows);
        Assert.Equal(1, _fakes.Placement.Shows);
    }

    /// <summary>
    /// The score starts at 50, so 250 shows that the 200 is added to the old value and does not
    /// replace it. Skipped and Failed both leave 50, and only Failed writes a warning.
    /// </summary>
    [Theory]
    [InlineData(AdShowResult.Finished, 250, false)]
    [InlineData(AdShowResult.Skipped, 50, false)]
    [InlineData(AdShowResult.Failed, 50, true)]
    public void A_placement_ad_watched_to_the_end_adds_200_to_the_score(AdShowResult result, int score, bool warned)
    {
        var host = AdTestKit.WithFakes(_fakes, prefs: PrefsWith((PrefKeys.Score, 50)));

        // Raises the finish event without any Show, since the reward hangs on the event alone.
        _fakes.Placement.Finish(result);

        Assert.Equal(score, host.Prefs.GetInt(PrefKeys.Score));
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Equal(warned ? ["The ad did not finish due to an error."] : new List<string>(), warnings);
    }

    [Fact]
    public void A_primary_rewarded_ad_watched_writes_one_line_and_grants_nothing()
    {
        var host = AdTestKit.WithFakes(_fakes);
        // ToDictionary copies the stored values; comparing with the live collection would compare
        // it with itself and could not show a change.
        var before = host.Prefs.Ints.ToDictionary();
        var rewarded = _fakes.Primary.Last("rewarded");
        rewarded.Loaded();
        AdsManager.Instance!.ShowRewardedVideoAd();

        rewarded.Reward("coins", 10);
        // The fractional amount must be logged as 2.5, neither rounded nor cut to a whole number.
        rewarded.Reward("gems", 2.5);

        Assert.Equal(1, host.Log.Count("HandleRewardedAdRewarded event received for 10 coins"));
        Assert.Equal(1, host.Log.Count("HandleRewardedAdRewarded event received for 2.5 gems"));
        Assert.Equal(before, host.Prefs.Ints.ToDictionary());
    }

    [Fact]
    public void The_first_start_creates_removeads_and_a_later_one_keeps_its_value()
    {
        var prefs = PreferencesStore.InMemory();
        AdTestKit.WithFakes(_fakes, prefs: prefs);
        Assert.True(prefs.HasKey(PrefKeys.RemoveAds));
        Assert.Equal(0, prefs.GetInt(PrefKeys.RemoveAds));

        prefs.SetInt(PrefKeys.RemoveAds, 3);
        // Starts another manager on the same store, with its own fakes. A start that wrote 0
        // without looking for the key would lose the 3.
        AdTestKit.WithFakes(new FakeAds(), prefs: prefs);
        Assert.Equal(3, prefs.GetInt(PrefKeys.RemoveAds));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Test_ad_mode_swaps_in_the_published_test_units_and_starts_the_placement_network_in_test_mode(bool test)
    {
        // The callback fills the manager's fields before it starts, because the ids are read when
        // the units are created.
        AdTestKit.WithFakes(_fakes, m => { AdTestKit.SceneIds(m); m.isShowTestAds = test; });

        var ids = _fakes.Primary.Created.Select(u => (u.Kind, u.AdUnitId, u.Size, u.Position)).ToList();
        // The lists are compared in order, so the order of creation is checked too. In test mode
        // both banners share one unit id and differ in size and position only; the full-screen ads
        // have neither, hence the defaults.
        Assert.Equal(test
            ? [("banner", "house-test-banner", AdSize.Banner, AdPosition.Top),
               ("rect", "house-test-banner", AdSize.MediumRectangle, AdPosition.BottomLeft),
               ("interstitial", "house-test-interstitial", default, default),
               ("rewarded", "house-test-rewarded", default, default)]
            : new List<(string, string, AdSize, AdPosition)>
              {
                  ("banner", "railhorn-top-banner", AdSize.Banner, AdPosition.Top),
                  ("rect", "railhorn-rect", AdSize.MediumRectangle, AdPosition.BottomLeft),
                  ("interstitial", "railhorn-interstitial", default, default),
                  ("rewarded", "railhorn-rewarded", default, default),
              }, ids);
        // The game id is the same in both modes; only the test flag follows isShowTestAds.
        Assert.Equal([("railhorn-game", test)], _fakes.Placement.Initializations);
        Assert.All(_fakes.Primary.Created, u => Assert.Equal(1, u.Loads));
        Assert.All(_fakes.Primary.Created, u => Assert.Empty(u.Requests.Single().Keywords));
        // banners are hidden as soon as they are asked for
        Assert.All(_fakes.Primary.Created.Where(u => u.Kind is "banner" or "rect"), u => Assert.Equal(1, u.Hides));
    }

    [Fact]
    public void A_second_manager_leaves_without_starting_the_networks_again_so_one_finished_ad_adds_200()
    {
        var host = AdTestKit.WithFakes(_fakes);
        var first = AdsManager.Instance!;

        host.Runtime.Scenes.LoadScene("s2"); // holds its own manager
        host.Frames(2);

        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(host.Runtime.FindAll<AdsManager>());
        Assert.Equal(1, _fakes.Primary.Initializations);
        Assert.Single(_fakes.Placement.Initializations);
        // The manager must not register twice, because the fake calls a listener once for each
        // time it was added.
        Assert.Single(_fakes.Placement.Listeners);
        // One start creates four units, so a second start of the networks would show up as eight.
        Assert.Equal(4, _fakes.Primary.Created.Count);

        // From a score of 0, one listener gives 200; a second one would add its own 200 and give
        // 400.
        _fakes.Placement.Finish(AdShowResult.Finished);
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.Score));
    }
}
