/*
 * Checks the main menu: its ad requests, its exit and settings dialogs, the page and share
 * buttons, and the way to mode selection. Tests start the scene through Menu, drive it with clicks
 * and the Escape key, and read the outcome from visibility, the clock, the audio volume, the
 * preferences and the recorded platform calls. The exit dialog has two ways in with different
 * effects: the key mutes the sound and advances AdsValue, while the Exit button requests ads and
 * leaves both alone.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;
using Railhorn.Game.Platform.Share;

namespace Railhorn.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Loads the main menu; prefs can store values that the scene is to start with.
    /// </summary>
    private static HeadlessHost Menu(Action<PreferencesStore>? prefs = null) => MenuFixtures.Start(SceneNames.MainMenu, prefs);

    private static bool Shown(HeadlessHost host, string name) => host.Find(name).activeInHierarchy;

    [Fact]
    public void Start_asks_for_the_banner_then_hides_the_rectangle()
    {
        var host = Menu();
        Assert.Equal(new[] { "ShowBannerAd", "HideRectBanner" }, MenuFixtures.AdsOf(host).Requests);
        Assert.True(host.Platform!.KeepScreenOn);
    }

    [Fact]
    public void Back_key_opens_the_exit_dialog_silently_without_ads_and_closes_it_again()
    {
        var host = Menu();
        var ads = MenuFixtures.AdsOf(host);
        // Removes the two requests made at the start, so that the empty list at the end covers the
        // key presses alone.
        ads.Requests.Clear();

        host.Tap(Key.Escape);
        Assert.True(Shown(host, "CloseDialog"));
        Assert.False(Shown(host, "MenuPanel"));
        Assert.Equal(0f, host.Runtime.Audio.MasterVolume);
        // The key was unset, which counts as 0, and opening the dialog moves it to 1.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.AdsValue));
        Assert.True(host.Get<menuManager>("MenuManager").isQuit);

        host.Tap(Key.Escape);
        Assert.False(Shown(host, "CloseDialog"));
        Assert.True(Shown(host, "MenuPanel"));
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);
        // Closing does not advance the value again: it moves once per opening, not once per key
        // press.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.AdsValue));
        Assert.Empty(ads.Requests);
    }

    /// <summary>
    /// The ends of the cycle and values outside it: 0 goes to 1 and 3 wraps to 0, while 9 and -1
    /// are left as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(9, 9)]
    [InlineData(-1, -1)]
    public void Back_key_advances_adsValue_in_its_cycle_and_leaves_other_values(int stored, int expected)
    {
        var host = Menu(p => p.SetInt(PrefKeys.AdsValue, stored));
        host.Tap(Key.Escape);
        Assert.Equal(expected, host.Prefs.GetInt(PrefKeys.AdsValue));
    }

    [Fact]
    public void Exit_button_asks_for_ads_and_No_hides_the_rectangle_while_the_back_key_leaves_it()
    {
        var host = Menu();
        var ads = MenuFixtures.AdsOf(host);
        ads.Requests.Clear();

        host.Click("Exit");
        Assert.True(Shown(host, "CloseDialog"));
        Assert.False(Shown(host, "MenuPanel"));
        Assert.Equal(new[] { "ShowInterstitialAd", "ShowRectBannerAd" }, ads.Requests);
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);
        // A missing key, rather than a 0, shows that the button never wrote the counter.
        Assert.False(host.Prefs.HasKey(PrefKeys.AdsValue));

        host.Click("No");
        Assert.False(Shown(host, "CloseDialog"));
        Assert.True(Shown(host, "MenuPanel"));
        // The list was not cleared after Exit, so the first two entries are the old ones and No
        // added just HideRectBanner.
        Assert.Equal(new[] { "ShowInterstitialAd", "ShowRectBannerAd", "HideRectBanner" }, ads.Requests);

        ads.Requests.Clear();
        host.Click("Exit");
        host.Tap(Key.Escape);
        Assert.True(Shown(host, "MenuPanel"));
        // Closing with the key adds no HideRectBanner, so the rectangle requested by Exit is not
        // hidden on this path.
        Assert.Equal(new[] { "ShowInterstitialAd", "ShowRectBannerAd" }, ads.Requests);
    }

    [Fact]
    public void Yes_saves_the_preferences_and_quits_with_code_0()
    {
        // A store in a real directory is needed here, because the test has to read back what
        // quitting wrote.
        var dir = Directory.CreateTempSubdirectory("railhorn-menu-");
        try
        {
            // This host is built by hand instead of through Menu, so class-wide state from earlier
            // tests is cleared first.
            ClassWideState.Clear();
            var host = new HeadlessHost(MenuFixtures.AllScenes(), PreferencesStore.Open(dir.FullName));
            host.Load(SceneNames.MainMenu);
            host.Frames();
            host.Tap(Key.Escape); // writes adsValue
            host.Click("Yes");
            Assert.Equal(0, host.Platform!.QuitCode);
            // A second store opened on the same directory sees the 1 only if Yes saved it to disk.
            Assert.Equal(1, PreferencesStore.Open(dir.FullName).GetInt(PrefKeys.AdsValue));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Settings_freeze_time_and_the_back_key_opens_the_exit_dialog_over_them()
    {
        var host = Menu();
        host.Click("Setting");
        Assert.True(Shown(host, "SettingDialog"));
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);

        host.Tap(Key.Escape);
        Assert.True(Shown(host, "CloseDialog"));
        Assert.True(Shown(host, "SettingDialog"));
        host.HitPoint("No"); // the exit dialog is on top

        host.Tap(Key.Escape);
        Assert.False(Shown(host, "CloseDialog"));
        Assert.True(Shown(host, "SettingDialog"));
        // Closing the exit dialog must not restart time while the settings under it are still
        // open; SettingBack does that.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);

        host.Click("SettingBack");
        Assert.False(Shown(host, "SettingDialog"));
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("MoreGames", MenuFixtures.MoreGamesUrl)]
    [InlineData("More", MenuFixtures.MoreUrl)]
    [InlineData("RateUs", MenuFixtures.RateUsUrl)]
    [InlineData("Privacy", MenuFixtures.PrivacyUrl)]
    public void Page_buttons_open_their_address_and_the_menu_keeps_running(string button, string url)
    {
        var host = Menu();
        host.Click(button);
        Assert.Equal(new[] { url }, host.Platform!.OpenedUrls);
        // The address goes to the platform, so no scene is loaded and the menu panel stays up.
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
        Assert.True(Shown(host, "MenuPanel"));
    }

    [Fact]
    public void Share_hands_exactly_the_title_a_line_feed_and_the_address_to_the_share_class()
    {
        var host = Menu();
        host.Click("Share");
        Assert.Equal("Railhorn\nhttps://railhorn.example/", host.Platform!.Clipboard);

        var notice = host.Runtime.Overlays.OfType<ShareNoticeOverlay>().Single();
        Assert.Equal(DesktopShare.Notice, notice.Message);
        Assert.False(notice.Covering);
        // The notice lasts about 2.5 seconds: still visible after 2.4 and gone after 2.6.
        host.Seconds(2.4f);
        Assert.True(notice.Visible);
        host.Seconds(0.2f);
        Assert.False(notice.Visible);

        // a second share replaces the handles and releases the old ones
        var (oldClass, oldObject) = (SocialNetworks.pluginClass!, SocialNetworks.jObject!);
        host.Click("Share");
        // The old handles were copied out before the click, because the static fields now point to
        // the new ones.
        Assert.True(oldClass.IsReleased && oldObject.IsReleased);
        Assert.False(SocialNetworks.pluginClass!.IsReleased || SocialNetworks.jObject!.IsReleased);
        // Sharing again must not stack a second notice on the first.
        Assert.Single(host.Runtime.Overlays.OfType<ShareNoticeOverlay>());
    }

    [Fact]
    public void Play_goes_to_mode_selection()
    {
        var host = Menu();
        host.Click("Play");
        // Lets the requested scene change take place before the scene name is read.
        host.Frames();
        Assert.Equal(SceneNames.Modes, host.SceneName);
    }
}
