using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Menus;

public class SplashTests
{
    [Fact]
    public void Loading_gives_way_to_the_privacy_panel_after_three_seconds_and_accept_goes_to_the_menu()
    {
        var host = MenuFixtures.Start(SceneNames.Splash);
        Assert.Equal(new[] { "ABC", "123" }, host.Log.Lines);
        Assert.True(host.Find("Loading").activeSelf);
        Assert.False(host.Find("PrivacyPolicy").activeSelf);

        host.Seconds(2.9f);
        Assert.False(host.LogContains("456"));
        host.Seconds(0.2f);
        Assert.Equal(new[] { "ABC", "123", "456" }, host.Log.Lines);
        Assert.True(host.Find("PrivacyPolicy").activeSelf);
        Assert.False(host.Find("Loading").activeSelf);

        var ads = MenuFixtures.AdsOf(host);
        host.Click("Accept");
        Assert.True(host.Runtime.Scenes.LoadPending);
        Assert.Empty(ads.Requests);
        host.Frames();
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
    }

    [Fact]
    public void Consent_is_asked_again_on_the_next_start()
    {
        var first = MenuFixtures.Start(SceneNames.Splash);
        first.Seconds(3.1f);
        first.Click("Accept");
        first.Frames();

        var second = new Engine.Hosting.HeadlessHost(MenuFixtures.AllScenes(), first.Prefs);
        second.Load(SceneNames.Splash);
        second.Seconds(3.1f);
        Assert.True(second.Find("PrivacyPolicy").activeSelf);
        Assert.Equal(SceneNames.Splash, second.SceneName);
    }
}
