using System.Numerics;
using Railhorn.Engine.UI;
using Railhorn.Game.Ads;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Tests.Ads;

/// <summary>Our own pacing of the house interstitials, and no ad opened in the middle of a press.</summary>
public class AdPacingTests
{
    private static AdNetworkSettings Paced()
    {
        var s = AdTestKit.QuickSettings();
        s.SessionGraceSeconds = 180f;
        s.PacingSeconds = 180f;
        return s;
    }

    // seconds into the session when the interstitial is asked for; whether it opens
    [Theory]
    [InlineData(10f, false)]
    [InlineData(170f, false)]
    [InlineData(190f, true)]
    public void No_interstitial_in_the_first_three_minutes(float askAt, bool opens)
    {
        var host = AdTestKit.WithHouse(Paced());
        host.Seconds(askAt);
        AdsManager.Instance!.ShowInterstitialAd();
        Assert.Equal(opens, host.Runtime.IsSuspended);
    }

    // seconds after the first ad closed; whether a second one opens (the network's own cap is 45 s)
    [Theory]
    [InlineData(60f, false)]
    [InlineData(170f, false)]
    [InlineData(185f, true)]
    public void After_one_interstitial_the_next_waits_three_minutes(float after, bool opens)
    {
        var host = AdTestKit.WithHouse(Paced());
        var m = AdsManager.Instance!;
        host.Seconds(190f);
        m.ShowInterstitialAd();
        Assert.True(host.Runtime.IsSuspended);
        host.ClickOverlay(AdFullScreenView.CloseLabel);
        host.Seconds(after);
        m.ShowInterstitialAd();
        Assert.Equal(opens, host.Runtime.IsSuspended);
    }

    [Fact]
    public void Rewarded_ads_the_player_asks_for_keep_only_the_networks_cap()
    {
        var host = AdTestKit.WithHouse(Paced());
        host.Seconds(10f);
        AdsManager.Instance!.ShowRewardedVideoAd();
        Assert.True(host.Runtime.IsSuspended);
    }

    [Fact]
    public void A_held_button_or_a_coming_scene_load_keeps_a_due_interstitial_waiting()
    {
        var host = AdTestKit.WithHouse(AdTestKit.QuickSettings());
        var m = AdsManager.Instance!;
        Assert.True(host.RunUntil(() => m.IsInterstitialLoaded, 120));
        var canvas = host.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = host.Runtime.CreateObject("TryAgain", canvas.transform);
        button.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 120);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        host.Frames();

        host.Runtime.Input.PointerDown(host.HitPoint("TryAgain"));
        host.Frames();
        m.ShowInterstitialAd(); // asked on every frame by a failed level, here while the button is down
        Assert.False(host.Runtime.IsSuspended);
        host.Runtime.Input.PointerUp(host.HitPoint("TryAgain"));
        host.Frames();

        host.Runtime.Scenes.LoadScene("s2"); // what "Try again" does
        m.ShowInterstitialAd();
        Assert.False(host.Runtime.IsSuspended);
        host.Frames();
        Assert.Equal("s2", host.SceneName); // reloaded at once

        m.ShowInterstitialAd(); // the next natural moment: the ad was kept
        Assert.True(host.Runtime.IsSuspended);
    }
}
