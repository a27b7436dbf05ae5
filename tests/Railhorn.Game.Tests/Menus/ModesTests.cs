using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;

namespace Railhorn.Game.Tests.Menus;

public class ModesTests
{
    private static HeadlessHost Modes(bool cargoOpen = false, string? mode = null) => MenuFixtures.Start(SceneNames.Modes, p =>
    {
        if (cargoOpen) p.SetInt(PrefKeys.PassengerModeCompleted, 1);
        if (mode != null) p.SetString(PrefKeys.Mode, mode);
    });

    private static bool Shown(HeadlessHost host, string name) => host.Find(name).activeInHierarchy;

    [Fact]
    public void Fresh_install_keeps_cargo_locked_with_a_one_second_notice_and_Next_does_nothing()
    {
        var host = Modes();
        Assert.True(Shown(host, "CargoLock"));
        Assert.Equal(new[] { "HideRectBanner" }, MenuFixtures.AdsOf(host).Requests);

        host.Click("CargoCard");
        Assert.True(Shown(host, "LockedNotice"));
        Assert.True(Shown(host, "CargoLock"));
        Assert.False(Shown(host, "Next"));
        Assert.False(host.Prefs.HasKey(PrefKeys.Mode));
        Assert.False(Shown(host, "CargoSelected"));

        host.Seconds(0.95f);
        Assert.True(Shown(host, "LockedNotice"));
        host.Seconds(0.1f);
        Assert.False(Shown(host, "LockedNotice"));

        host.Get<ModesManager>("ModesManager").Next();
        host.Frames();
        Assert.False(host.Runtime.Scenes.LoadPending);
        Assert.Equal(SceneNames.Modes, host.SceneName);
    }

    [Fact]
    public void Stored_Cargo_without_finished_passenger_mode_goes_nowhere()
    {
        var host = Modes(mode: PrefKeys.ModeCargo);
        host.Get<ModesManager>("ModesManager").Next();
        host.Frames();
        Assert.Equal(SceneNames.Modes, host.SceneName);
    }

    [Fact]
    public void Finished_passenger_mode_hides_the_lock_at_start_and_cargo_leads_to_level_selection()
    {
        var host = Modes(cargoOpen: true);
        Assert.False(Shown(host, "CargoLock"));

        host.Click("CargoCard");
        Assert.Equal(PrefKeys.ModeCargo, host.Prefs.GetString(PrefKeys.Mode));
        Assert.True(Shown(host, "CargoSelected"));
        Assert.False(Shown(host, "PassengerSelected") || Shown(host, "PracticeSelected"));
        Assert.True(host.Get<Button>("Next").interactable);

        host.Click("Next");
        host.Frames();
        Assert.Equal(SceneNames.LevelSelection, host.SceneName);
    }

    [Theory]
    [InlineData("PracticeCard", "PracticeSelected", PrefKeys.ModePractice, SceneNames.Practice)]
    [InlineData("PassengerCard", "PassengerSelected", PrefKeys.ModePassenger, SceneNames.LevelSelection)]
    public void A_choice_is_stored_highlighted_and_Next_follows_it(string card, string highlight, string mode, string scene)
    {
        var host = Modes();
        Assert.False(host.Get<Button>("Next").interactable);
        host.Click(card);
        Assert.Equal(mode, host.Prefs.GetString(PrefKeys.Mode));
        Assert.True(Shown(host, highlight));
        Assert.Single(new[] { "PracticeSelected", "PassengerSelected", "CargoSelected" }, n => Shown(host, n));
        Assert.Equal(mode == PrefKeys.ModePassenger, host.LogContains("Passenger"));

        host.Click("Next");
        host.Frames();
        Assert.Equal(scene, host.SceneName);
    }

    [Fact]
    public void Next_on_a_later_visit_uses_the_stored_mode()
    {
        var host = Modes(mode: PrefKeys.ModePassenger);
        host.Get<ModesManager>("ModesManager").Next();
        host.Frames();
        Assert.Equal(SceneNames.LevelSelection, host.SceneName);
    }

    [Fact]
    public void Back_button_and_back_key_both_return_to_the_menu()
    {
        var host = Modes();
        host.Click("Back");
        host.Frames();
        Assert.Equal(SceneNames.MainMenu, host.SceneName);

        host = Modes();
        host.Tap(Key.Escape);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
    }
}
