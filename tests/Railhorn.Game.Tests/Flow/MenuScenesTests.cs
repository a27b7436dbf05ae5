/*
 * Drives the menu scenes from the content folder on a headless host, by key taps and button
 * clicks, and checks the scene name, active objects, sprites and platform records that result.
 * Apart from the file validity check, each test gets its host from MenuContent.Start, which clears
 * class-wide state, runs the splash and only then loads the scene asked for. Preferences passed to
 * Start are written before the splash loads, so they act like a saved game. Levels come from bare
 * fixtures, so the tests check only that a level was reached, not how it plays.
 */
using Railhorn.Engine.Audio;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;

namespace Railhorn.Game.Tests.Flow;

/// <summary>The real menu scenes: they load cleanly, and play as the screens are meant to.</summary>
public class MenuScenesTests
{
    /// <summary>
    /// Feeds both theories below from one list, so a scene added to MenuContent.MenuScenes is
    /// checked as a file and as a running scene.
    /// </summary>
    public static TheoryData<string> Scenes => new(MenuContent.MenuScenes);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_file_is_valid(string scene)
    {
        var files = MenuContent.Files();
        // The loader is called directly, without a host; catching the exception lets the assertion
        // print the loader's own message as the reason for failing.
        var e = Record.Exception(() => files.Loader.LoadScene(ContentPaths.SceneFile(files.ContentRoot, scene)));
        Assert.True(e == null, e?.Message);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_runs_with_its_own_music_and_without_errors(string scene)
    {
        // The mode is stored up front so that level selection, which is reached here without
        // passing the mode screen, starts with passenger mode chosen.
        var host = MenuContent.Start(scene, p => p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger));
        // A second of play lets problems raised while the scene runs reach the log, not just those
        // from loading it.
        host.Seconds(1f);
        Assert.Equal(scene, host.SceneName);
        var music = host.Get<AudioSource>("Music");
        Assert.Equal("music-menu", music.clip!.Name);
        Assert.True(music.isPlaying && music.loop);
        // Any entry that is not Info fails the test, so it is stricter than a check for errors
        // alone.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Taps a key and then runs frames so the scene can react before the caller checks it. In
    /// expressions inside this class the plain name Key means this method, which is why callers
    /// write Engine.Input.Key for the key itself.
    /// </summary>
    private static void Key(HeadlessHost host, Key k)
    {
        host.Tap(k);
        host.Frames();
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_level_and_quits()
    {
        var host = MenuContent.Start(SceneNames.Splash);
        Key(host, Engine.Input.Key.Enter); // pressing before the panel shows does nothing
        Assert.Equal(SceneNames.Splash, host.SceneName);
        // Three seconds are enough for the splash panel to appear, after which the same key moves
        // on.
        host.Seconds(3f);
        Key(host, Engine.Input.Key.Enter);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);

        Key(host, Engine.Input.Key.Enter);
        Assert.Equal(SceneNames.Modes, host.SceneName);
        Key(host, Engine.Input.Key.Enter); // no mode chosen yet
        Assert.Equal(SceneNames.Modes, host.SceneName);
        // Digit2 picks the passenger card, as the Selected check after coming back from level
        // selection confirms.
        Key(host, Engine.Input.Key.Digit2);
        Key(host, Engine.Input.Key.Enter);
        Assert.Equal(SceneNames.LevelSelection, host.SceneName);

        Key(host, Engine.Input.Key.Escape);
        Assert.Equal(SceneNames.Modes, host.SceneName);
        Assert.True(host.Find("Canvas/Cards/PassengerCard/Selected").activeInHierarchy);
        Key(host, Engine.Input.Key.Enter); // the stored mode carries over
        Assert.Equal(SceneNames.LevelSelection, host.SceneName);
        Key(host, Engine.Input.Key.Enter);
        // Loading a level takes about four seconds, so 4.1 leaves a small margin; a longer loading
        // time needs a longer wait here.
        host.Seconds(4.1f);
        Assert.Equal("level1", host.SceneName);

        // Jumps straight to the main menu through the scene loader, since the exit dialog is
        // tested there and the host is now in a level.
        host.Runtime.Scenes.LoadScene(SceneNames.MainMenu);
        host.Frames(2);
        Key(host, Engine.Input.Key.Escape);
        Assert.True(host.Find("CloseDialog").activeInHierarchy);
        Key(host, Engine.Input.Key.N);
        Assert.False(host.Find("CloseDialog").activeInHierarchy);
        Key(host, Engine.Input.Key.Escape);
        Key(host, Engine.Input.Key.Enter); // the dialog opens on No: Enter keeps the game
        // QuitCode stays null until the game asks to quit, so null here proves Enter did not quit,
        // and 0 below proves Y did.
        Assert.Null(host.Platform!.QuitCode);
        Key(host, Engine.Input.Key.Escape);
        Key(host, Engine.Input.Key.Y);
        Assert.Equal(0, host.Platform!.QuitCode);
    }

    [Fact]
    public void Enter_in_the_settings_closes_them_and_under_the_exit_dialog_it_answers_the_dialog()
    {
        var host = MenuContent.Start(SceneNames.MainMenu);
        host.Click("Settings");
        Key(host, Engine.Input.Key.Enter);
        Assert.False(host.Find("SettingDialog").activeSelf);
        // The clock must run at normal speed once the settings are closed; a pause left behind
        // would fail here.
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);

        host.Click("Settings");
        Key(host, Engine.Input.Key.Escape);
        Key(host, Engine.Input.Key.Y); // Enter would answer No, the dialog's safe answer
        Assert.Equal(0, host.Platform!.QuitCode);
        // The settings are still open beneath the exit dialog, so Escape opened the dialog on top
        // of them instead of closing them.
        Assert.True(host.Find("SettingDialog").activeSelf);
    }

    [Fact]
    public void The_settings_switch_the_menu_music_and_the_button_clicks()
    {
        var host = MenuContent.Start(SceneNames.MainMenu);
        host.Click("Settings");
        host.Frames();
        // The test stores no music preference, so this ON comes from the game's own start.
        Assert.Equal("ON", host.Prefs.GetString(PrefKeys.MusicStatus));

        host.Click("MusicToggle");
        Assert.True(host.Get<AudioSource>("Music").mute);
        Assert.Equal("icon-music-off", host.Get<Image>("MusicToggle").sprite!.Name);
        host.Click("SoundToggle");
        Assert.True(host.Get<AudioSource>("UiClick").mute);
        Assert.Equal("icon-sound-off", host.Get<Image>("SoundToggle").sprite!.Name);

        host.Click("SettingBack");
        host.Click("Play");
        host.Frames();
        Assert.Equal(SceneNames.Modes, host.SceneName);
        // Both sources are looked up again after the scene change, so the mute has to hold on the
        // modes screen and not only where the toggles were clicked.
        Assert.True(host.Get<AudioSource>("Music").mute);
        Assert.True(host.Get<AudioSource>("UiClick").mute);
    }

    [Fact]
    public void Share_copies_the_menus_title_and_address()
    {
        var host = MenuContent.Start(SceneNames.MainMenu);
        host.Click("Share");
        var menu = host.Get<menuManager>("MenuManager");
        // The expected text is read from the scene's own component, so rewording the title needs
        // no change here; only the start of the address is fixed, below.
        Assert.Equal(menu.ShareTitle + "\n" + menu.ShareUrl, host.Platform!.Clipboard);
        Assert.StartsWith("https://railhorn.example/", menu.ShareUrl);
    }

    [Theory]
    [InlineData("MoreGames")]
    [InlineData("More")]
    [InlineData("RateUs")]
    [InlineData("Privacy")]
    public void The_page_buttons_open_addresses_on_the_project_site(string button)
    {
        var host = MenuContent.Start(SceneNames.MainMenu);
        host.Click(button);
        // Assert.Single also fails when a click opens no page or more than one.
        Assert.StartsWith("https://railhorn.example/", Assert.Single(host.Platform!.OpenedUrls));
    }

    [Fact]
    public void Locked_cargo_shows_its_notice_and_hides_Next()
    {
        // Cargo is stored as the mode but passenger mode is not completed, so the lock must win
        // over the saved choice.
        var host = MenuContent.Start(SceneNames.Modes, p => p.SetString(PrefKeys.Mode, PrefKeys.ModeCargo));
        Assert.False(host.Find("Canvas/Cards/CargoCard/Selected").activeInHierarchy);
        Assert.True(host.Find("CargoLock").activeInHierarchy);
        Assert.False(host.Get<Button>("Next").interactable);
        host.Click("CargoCard");
        Assert.True(host.Find("LockedNotice").activeInHierarchy);
        Assert.False(host.Find("Next").activeInHierarchy);
        // The notice has to be gone within 1.05 seconds of the click.
        host.Seconds(1.05f);
        Assert.False(host.Find("LockedNotice").activeInHierarchy);

        // A second host starts from fresh preferences holding only the completed flag, which by
        // itself lifts the cargo lock.
        host = MenuContent.Start(SceneNames.Modes, p => p.SetInt(PrefKeys.PassengerModeCompleted, 1));
        Assert.False(host.Find("CargoLock").activeInHierarchy);
        host.Click("CargoCard");
        Assert.True(host.Find("Canvas/Cards/CargoCard/Selected").activeInHierarchy);
    }

    [Fact]
    public void Level_slots_show_their_locks_from_the_start_and_mark_the_selection()
    {
        var host = MenuContent.Start(SceneNames.LevelSelection, p =>
        {
            p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger);
            // Opens level 2 only; level 3 has no stored value and so stays locked.
            p.SetInt(PrefKeys.Level2, 1);
        });
        bool Shown(string path) => host.Find(path).activeInHierarchy;
        Assert.False(Shown("Canvas/PassengerPanel/Slot2/Lock"));
        Assert.True(Shown("Canvas/PassengerPanel/Slot3/Lock"));
        Assert.True(Shown("Canvas/PassengerPanel/Slot1/Ring"));
        Assert.Equal("Level 1", host.Get<Text>("Canvas/Preview/Label").text);

        host.Click("Slot3");
        host.Frames();
        Assert.True(Shown("Canvas/PassengerPanel/Slot3/Ring"));
        Assert.False(Shown("Canvas/PassengerPanel/Slot1/Ring"));
        // Selecting a locked level takes Play away, so it cannot be started from here.
        Assert.False(Shown("Play"));
        Assert.Equal("icon-lock", host.Get<Image>("Canvas/Preview/Picture").sprite!.Name);
        Assert.Equal("Level 3 \u00b7 locked", host.Get<Text>("Canvas/Preview/Label").text);

        host.Click("Slot2");
        host.Click("Play");
        Assert.True(Shown("LoadingDialogue"));
        host.Seconds(2f);
        // Two seconds into a load of about four, the bar should be near 2 / 4 = 0.5; the range
        // allows 0.05 either way for frame steps.
        Assert.InRange(host.Get<Image>("Canvas/LoadingDialogue/Bar/Fill").fillAmount, 0.45f, 0.55f);
        // Brings the total to 2 + 2.1 = 4.1 seconds, just past the end of loading.
        host.Seconds(2.1f);
        Assert.Equal("level2", host.SceneName);
    }

    [Fact]
    public void The_preview_shows_the_selected_level_and_the_lock_only_while_it_is_locked()
    {
        var host = MenuContent.Start(SceneNames.LevelSelection, p =>
        {
            p.SetString(PrefKeys.Mode, PrefKeys.ModePassenger);
            p.SetInt(PrefKeys.Level2, 1);
        });
        // The lock is judged by whether its picture is active, not by its sprite, because the
        // sprite alone does not tell an open level from a locked one.
        bool LockShown() => host.Find("Canvas/Preview/Picture").activeInHierarchy;
        string Shot() => host.Get<Image>("Canvas/Preview/Shot").sprite!.Name;
        Assert.Equal("preview-level1", Shot());
        Assert.False(LockShown());

        host.Click("Slot3");
        host.Frames();
        Assert.Equal("preview-level3", Shot());
        Assert.True(LockShown());

        // an open level after a locked one: the level selection keeps its locked picture, hidden under the lock rule
        host.Click("Slot2");
        host.Frames();
        Assert.Equal("preview-level2", Shot());
        Assert.False(LockShown());
        Assert.Equal("icon-lock", host.Get<Image>("Canvas/Preview/Picture").sprite!.Name);
    }
}
