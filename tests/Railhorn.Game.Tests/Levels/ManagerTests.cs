/*
 * Exercises GamePlayManager's pausing, end panels, level unlocking and ad requests in the level
 * that PlayFixture builds in code. Each test starts its own fixture, runs one frame, then acts
 * through a key, a button or a direct call on the manager. The outcome is read from panel
 * visibility, stored preferences, audio volume, time scale and the recorded ad requests. Starting
 * the level already records two requests, so tests that compare the exact request list after a
 * later action clear it first.
 */
using Railhorn.Engine.Input;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Levels;

public class ManagerTests
{
    [Fact]
    public void The_level_starts_with_the_banner_and_without_the_rectangle_at_full_speed()
    {
        var f = PlayFixture.Start();
        f.Host.Frames(1);
        // The lists are compared in order, so a swapped pair or an extra request fails as well as
        // a missing one.
        Assert.Equal(new[] { "ShowBannerAd", "HideRectBanner" }, f.Ads.Requests);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        // The flag is already true here although the fixture builds the description panel hidden
        // by default.
        Assert.True(f.Manager.islevelDiscription);
        Assert.True(f.Runtime.Platform.KeepScreenOn);
    }

    [Fact]
    public void The_back_key_pauses_and_resumes()
    {
        var f = PlayFixture.Start();
        f.Host.Frames(1);
        // Drops the two requests made at the start, so the list below holds only what pausing
        // asked for.
        f.Ads.Requests.Clear();

        f.Host.Tap(Key.Escape);
        Assert.True(f.Shown("PauseDialog"));
        Assert.False(f.Shown("GamePlayCanvas"));
        Assert.True(f.Manager.ispause);
        Assert.Equal(0f, f.Runtime.Audio.MasterVolume);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        Assert.True(f.Host.Prefs.HasKey(PrefKeys.PauseAdsShow));
        // The counter was never stored, so it counts as 0 and the first pause writes 1.
        Assert.Equal(1, f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
        Assert.Equal(new[] { "ShowInterstitialAd", "ShowRectBannerAd" }, f.Ads.Requests);

        f.Ads.Requests.Clear();
        // This press comes while the time scale is 0, so the key must still be handled with the
        // game clock stopped.
        f.Host.Tap(Key.Escape);
        Assert.False(f.Shown("PauseDialog"));
        Assert.True(f.Shown("GamePlayCanvas"));
        Assert.False(f.Manager.ispause);
        Assert.Equal(1f, f.Runtime.Audio.MasterVolume);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.Equal(new[] { "HideRectBanner" }, f.Ads.Requests);
    }

    [Fact]
    public void The_pause_button_pauses_too()
    {
        var f = PlayFixture.Start();
        f.Host.Frames(1);
        f.Host.Click("PauseButton");
        Assert.True(f.Shown("PauseDialog"));
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("failed")]
    public void The_back_key_does_nothing_on_an_end_panel(string end)
    {
        var f = PlayFixture.Start();
        f.Host.Frames(1);
        if (end == "complete") f.Manager.LevelComplete(); else f.Manager.LevelFailed();
        // Taken after the panel opened, because opening it can itself request ads and move the
        // counter; any difference later is then due to the key alone.
        int requests = f.Ads.Requests.Count;
        int counter = f.Host.Prefs.GetInt(PrefKeys.GameAdsValue);
        f.Host.Tap(Key.Escape);
        Assert.False(f.Shown("PauseDialog"));
        Assert.False(f.Manager.ispause);
        Assert.Equal(counter, f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
        Assert.Equal(requests, f.Ads.Requests.Count);
    }

    /// <summary>
    /// The chain has two ends: level5 does not open level6, and level10 opens nothing. A null row,
    /// practice included, expects every unlock key to stay at 0.
    /// </summary>
    [Theory]
    [InlineData("level1", "level2")]
    [InlineData("level2", "level3")]
    [InlineData("level3", "level4")]
    [InlineData("level4", "level5")]
    [InlineData("level5", null)]
    [InlineData("level6", "level7")]
    [InlineData("level7", "level8")]
    [InlineData("level8", "level9")]
    [InlineData("level9", "level10")]
    [InlineData("level10", null)]
    [InlineData("practice", null)]
    public void Completing_a_level_opens_the_next_one(string scene, string? unlocked)
    {
        // Only the scene name changes between rows while the stored level selection stays 1, so
        // the unlock has to follow the scene being played.
        var f = PlayFixture.Start(s => s.SceneName = scene);
        f.Host.Frames(1);
        f.Ads.Requests.Clear();
        f.Manager.LevelComplete();

        // Checks all nine keys rather than the expected one, so unlocking a level too many fails
        // too; a key that was never written reads as 0.
        foreach (var key in new[] { "level2", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "level10" })
            Assert.Equal(key == unlocked ? 1 : 0, f.Host.Prefs.GetInt(key));
        Assert.True(f.Shown("LevelCompletePanel"));
        Assert.False(f.Shown("GamePlayCanvas"));
        Assert.True(f.Manager.isLevelComplete);
        Assert.True(f.Host.Prefs.HasKey(PrefKeys.CompleteAdsShow));
        Assert.Equal(0f, f.Runtime.Audio.MasterVolume);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        Assert.Equal(1, f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
        Assert.Equal(new[] { "ShowInterstitialAd", "ShowRectBannerAd" }, f.Ads.Requests);
    }

    [Fact]
    public void The_ads_counter_cycles_through_four_values_and_logs_each()
    {
        var f = PlayFixture.Start();
        f.Host.Frames(1);
        // Three pauses and one completion make four steps: the stored value goes 0, 1, 2, 3 and
        // back to 0. The log shows the value before each step and the list the value after it,
        // hence "temp is0" beside a written 1.
        var written = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Host.Tap(Key.Escape);
            written.Add(f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
            // Resumes, so that the next round's press pauses again. Resuming leaves the counter
            // alone, otherwise the written values would skip numbers.
            f.Host.Tap(Key.Escape);
        }
        f.Manager.LevelComplete();
        written.Add(f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
        Assert.Equal(new[] { 1, 2, 3, 0 }, written);
        Assert.Equal(new[] { "temp is0", "temp is1", "temp is2", "temp is3" }, f.Host.Log.Lines.Where(l => l.StartsWith("temp is")));
    }

    [Fact]
    public void A_stored_counter_outside_the_cycle_stays_and_logs_nothing()
    {
        // Stored before the scene loads, so the manager meets the value from its first frame. The
        // cycle covers 0 to 3, and 7 matches none of its steps.
        var f = PlayFixture.Start(beforeLoad: g => g.Host.Prefs.SetInt(PrefKeys.GameAdsValue, 7));
        f.Host.Frames(1);
        f.Host.Tap(Key.Escape);
        Assert.Equal(7, f.Host.Prefs.GetInt(PrefKeys.GameAdsValue));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.StartsWith("temp is"));
    }

    [Fact]
    public void Resume_on_an_end_panel_unfreezes_but_leaves_the_panel_and_the_description_waits_for_OK()
    {
        var f = PlayFixture.Start(s => s.DescriptionUp = true);
        f.Host.Frames(1);
        // One press pauses and the next resumes; the description must still be up afterwards,
        // since only its own OK closes it.
        f.Host.Tap(Key.Escape);
        f.Host.Tap(Key.Escape);
        Assert.True(f.Shown("LevelDescription"));
        Assert.True(f.Shown("GamePlayCanvas"));
        f.Manager.levelDescriptionOK();
        Assert.False(f.Shown("LevelDescription"));
        Assert.False(f.Manager.islevelDiscription);

        f.Manager.LevelComplete();
        // Called directly because the back key is ignored on an end panel. The clock runs again
        // but the panel stays.
        f.Manager.Resume();
        Assert.True(f.Shown("LevelCompletePanel"));
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Home", "MainMenu")]
    [InlineData("PlayNextLevel", "levelSelection")]
    [InlineData("Reload", "level3")]
    public void The_end_panels_navigate(string operation, string scene)
    {
        var f = PlayFixture.Start(s => s.SceneName = "level3");
        f.Host.Frames(1);
        f.Manager.LevelComplete();
        // The method is found by its name in the row, so renaming it still compiles and fails only
        // here, with a null reference.
        typeof(GamePlayManager).GetMethod(operation)!.Invoke(f.Manager, null);
        // The scene name is read one frame after the call, leaving room for the requested change
        // to take place.
        f.Host.Frames(1);
        Assert.Equal(scene, f.Host.SceneName);
        if (operation == "Reload")
        {
            // Completing the level had set both volume and time scale to 0; a reload that kept
            // them would start the level silent and frozen.
            Assert.Equal(1f, f.Runtime.Audio.MasterVolume);
            Assert.Equal(1f, f.Runtime.Clock.TimeScale);
            Assert.False(f.Shown("LevelCompletePanel"));
        }
    }
}
