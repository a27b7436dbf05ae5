/*
 * Checks the level countdown: its text, its behaviour under a pause or an open description, and
 * what running out sets off. Each test starts a PlayFixture with its own GameTime, steps the host
 * by frames of 1/60 second and then reads the timer, panels, ad requests and preferences. The
 * first frame after the start takes nothing off the clock, so n frames use up (n - 1) / 60
 * seconds, and the expected numbers rest on that.
 */
using Railhorn.Engine.Input;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Levels;

public class TimerTests
{
    [Theory]
    [InlineData(90f, 30, "01:29:50")]
    [InlineData(60f, 30, "00:59:50")]
    [InlineData(6000f, 0, "100:00:00")]
    [InlineData(65.25f, 0, "01:05:25")]
    public void The_texts_show_minutes_seconds_and_hundredths_left(float gameTime, int framesAfterStart, string shown)
    {
        var f = PlayFixture.Start(s => s.GameTime = gameTime);
        // With 90 seconds and 31 frames, 30 of them count, leaving 89.5, shown as 01:29:50.
        // Minutes do not roll over into hours, so 6000 seconds read 100:00:00.
        f.Host.Frames(1 + framesAfterStart);
        Assert.Equal(shown, f.TimerText);
        Assert.Equal(gameTime - framesAfterStart / 60f, f.Timer.RemainingTime, 3);
    }

    [Fact]
    public void A_pause_freezes_the_count_and_it_goes_on_from_there_after_resume()
    {
        var f = PlayFixture.Start(s => s.GameTime = 90f);
        f.Host.Frames(30);
        f.Host.Tap(Key.Escape);
        string frozen = f.TimerText;
        f.Host.Seconds(10f);
        Assert.Equal(frozen, f.TimerText);
        f.Host.Tap(Key.Escape);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        f.Host.Frames(30);
        // Of the 61 counted frames, 29 come before the pause and 30 after it. The other 2 pass
        // during the two taps, and the 10 paused seconds add none.
        Assert.Equal(90f - 61f / 60f, f.Timer.RemainingTime, 3);
    }

    [Fact]
    public void The_level_description_does_not_stop_the_clock()
    {
        var f = PlayFixture.Start(s => { s.GameTime = 90f; s.DescriptionUp = true; });
        f.Host.Frames(61);
        Assert.True(f.Shown("LevelDescription"));
        Assert.Equal(89f, f.Timer.RemainingTime, 3);
    }

    [Fact]
    public void Running_out_fails_on_the_first_frame_with_no_time_left_then_repeats_the_ad_requests_every_frame()
    {
        var f = PlayFixture.Start(s => s.GameTime = 0.5f);
        while (true)
        {
            // Single steps pin the failure to the exact frame: while any time is left, the panel
            // must still be hidden.
            f.Host.Frames(1);
            if (f.Timer.RemainingTime <= 0f) break;
            Assert.False(f.Shown("LevelFailedPanel"));
        }
        Assert.True(f.Shown("LevelFailedPanel"));
        Assert.False(f.Shown("GamePlayCanvas"));
        Assert.Equal("00:00:00", f.TimerText);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        Assert.Equal(1, f.AdRequests("ShowInterstitialAd"));
        Assert.Equal(1, f.AdRequests("ShowRectBannerAd"));
        Assert.Equal(0, f.Host.Prefs.GetInt(PrefKeys.FailedAdsShow));
        // HasKey shows that the 0 was really written and is not just a missing key.
        Assert.True(f.Host.Prefs.HasKey(PrefKeys.FailedAdsShow));

        // later frames repeat the panel and the requests, but write "FailedAdsShow" and count only once
        f.Host.Prefs.SetInt(PrefKeys.FailedAdsShow, 9);
        f.Host.Frames(5);
        // One request on the failing frame and one on each of the 5 later frames make 6.
        Assert.Equal(6, f.AdRequests("ShowInterstitialAd"));
        Assert.Equal(6, f.AdRequests("ShowRectBannerAd"));
        // The 9 planted above survives only if failing does not write the key again.
        Assert.Equal(9, f.Host.Prefs.GetInt(PrefKeys.FailedAdsShow));
        Assert.Equal(1, f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
        Assert.Equal(1, f.Host.Log.Lines.Count(l => l.StartsWith("temp is")));
        Assert.True(f.Manager.isLevelFailed);
    }

    [Fact]
    public void A_time_limit_of_zero_fails_on_the_first_frame()
    {
        var f = PlayFixture.Start(s => s.GameTime = 0f);
        f.Host.Frames(1);
        Assert.True(f.Shown("LevelFailedPanel"));
    }
}
