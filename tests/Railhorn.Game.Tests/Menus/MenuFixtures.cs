/*
 * Builds the menu and level scenes out of a few shared helpers and starts a headless host on them.
 * Start clears the class-wide state, registers every scene builder through AllScenes, applies the
 * preferences, makes sure an ad manager exists and then loads the requested scene. Each scene
 * builder creates its canvas and manager first, because buttons bind to the manager and panels
 * hang under the canvas, and then fills the manager's public fields. Object names matter
 * throughout, since some objects are later looked up by name.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Ads;
using Railhorn.Game.Audio;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Menus;

/// <summary>
/// Small menu scenes built in code, laid out like the real ones: modal dialogs are full-screen images drawn
/// after what they cover, so a covered button cannot be clicked.
/// </summary>
internal static class MenuFixtures
{
    /// <summary>
    /// Shared instances: MainMenu hands these same objects to the audio component, so a test can
    /// compare a button's sprite with them by reference.
    /// </summary>
    public static readonly Sprite MusicOn = new("icon-music"), MusicOff = new("icon-music-off");
    public static readonly Sprite SoundOn = new("icon-sound"), SoundOff = new("icon-sound-off");

    /// <summary>
    /// MainMenu copies these onto the menu manager, which lets a test check an opened or shared
    /// address against the same constant.
    /// </summary>
    public const string MoreGamesUrl = "https://railhorn.example/games";
    public const string MoreUrl = "https://railhorn.example/studio";
    public const string RateUsUrl = "https://railhorn.example/rate";
    public const string PrivacyUrl = "https://railhorn.example/privacy";
    public const string ShareTitle = "Railhorn";
    public const string ShareUrl = "https://railhorn.example/";

    /// <summary>The stand-in ad manager; it survives loads, so put it in the first scene.</summary>
    public static AdsManager Ads(Runtime rt) => rt.CreateObject("AdsManager").AddComponent<AdsManager>();

    /// <summary>
    /// The canvas must exist before any panel, button or marker, as those take it or one of its
    /// descendants as parent.
    /// </summary>
    public static GameObject Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0)
    {
        var go = rt.CreateObject(name);
        go.AddComponent<Canvas>().sortOrder = sortOrder;
        return go;
    }

    /// <summary>A full-screen element; with a backdrop it takes the pointer like a modal dialog.</summary>
    public static GameObject Panel(Runtime rt, GameObject parent, string name, bool active = true, bool backdrop = false)
    {
        var go = rt.CreateObject(name, parent.transform);
        var r = go.AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size stretch the element over its whole parent,
        // whatever the screen's size.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        // The Image is what takes the pointer and covers what was drawn earlier. Without a
        // backdrop the panel has no Image at all, so clicks pass through it and
        // GetComponent<Image> finds nothing on it.
        if (backdrop) go.AddComponent<Image>().color = new Vector4(0, 0, 0, 0.6f);
        go.SetActive(active);
        return go;
    }

    /// <summary>A button in a grid cell (column, row) of 200-unit squares around the centre.</summary>
    public static Button Button(Runtime rt, GameObject parent, string name, int col, int row, Component target, string method, string? argument = null)
    {
        var go = rt.CreateObject(name, parent.transform);
        var r = go.AddComponent<RectTransform>();
        // 160 units in a 200-unit cell leave a gap of 40 between neighbours, so no two cells
        // overlap. Column -3, row -2 lands at (-600, -400).
        r.sizeDelta = new Vector2(160, 160);
        r.anchoredPosition = new Vector2(col * 200, row * 200);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        // The binding holds the method as text together with the target's runtime type, not the
        // declared Component. Callers pass nameof so that a renamed handler breaks the build
        // instead of the click.
        b.onClick.Bind(new ClickBinding(target.gameObject, target.GetType(), method, argument));
        return b;
    }

    /// <summary>
    /// A small image in the middle of its parent, used for locks, selection marks and previews that
    /// a manager shows, hides or changes.
    /// </summary>
    public static GameObject Marker(Runtime rt, GameObject parent, string name, bool active)
    {
        var go = rt.CreateObject(name, parent.transform);
        var r = go.AddComponent<RectTransform>();
        r.sizeDelta = new Vector2(40, 40);
        // A marker often lies on top of a button; if it took the pointer, a click at the button's
        // centre would hit the marker instead.
        go.AddComponent<Image>().raycastTarget = false;
        go.SetActive(active);
        return go;
    }

    /// <summary>A looping music object that applies the music switch.</summary>
    public static AudioSource Music(Runtime rt, string clip)
    {
        // The name is fixed because MainMenu finds the music by it when wiring the settings.
        var go = rt.CreateObject("Music");
        var src = go.AddComponent<AudioSource>();
        src.clip = new AudioClip(clip);
        src.loop = true;
        src.playOnAwake = true;
        go.AddComponent<AudioController>();
        return src;
    }

    /// <summary>
    /// The only scene builder that creates the ad manager itself, which is why Start adds none when
    /// it begins here.
    /// </summary>
    public static void Splash(Runtime rt)
    {
        Ads(rt);
        var canvas = Canvas(rt);
        var manager = rt.CreateObject("Splash").AddComponent<splashscene>();
        manager.Loading = Panel(rt, canvas, "Loading");
        manager.PrivacyPolicy = Panel(rt, canvas, "PrivacyPolicy", active: false, backdrop: true);
        Button(rt, manager.PrivacyPolicy, "Accept", 0, 1, manager, nameof(splashscene.AcceptClick));
    }

    /// <summary>
    /// The order of creation is part of the layout: the menu panel comes first, then the two
    /// dialogs, so an open dialog is drawn over the menu's buttons and blocks them.
    /// </summary>
    public static void MainMenu(Runtime rt)
    {
        var canvas = Canvas(rt);
        var m = rt.CreateObject("MenuManager").AddComponent<menuManager>();
        m.MoreGamesUrl = MoreGamesUrl;
        m.MoreUrl = MoreUrl;
        m.RateUsUrl = RateUsUrl;
        m.PrivacyUrl = PrivacyUrl;
        m.ShareTitle = ShareTitle;
        m.ShareUrl = ShareUrl;
        Music(rt, "music-menu");

        m.menupanel = Panel(rt, canvas, "MenuPanel");
        Button(rt, m.menupanel, "Play", 0, 0, m, nameof(menuManager.Play));
        Button(rt, m.menupanel, "Share", -2, 1, m, nameof(menuManager.Share));
        Button(rt, m.menupanel, "RateUs", -1, 1, m, nameof(menuManager.RateUs));
        Button(rt, m.menupanel, "MoreGames", 0, 1, m, nameof(menuManager.MoreGames));
        Button(rt, m.menupanel, "More", 1, 1, m, nameof(menuManager.More));
        Button(rt, m.menupanel, "Privacy", 2, 1, m, nameof(menuManager.Privacy));
        Button(rt, m.menupanel, "Setting", 3, -2, m, nameof(menuManager.Setting));
        Button(rt, m.menupanel, "Exit", -3, -2, m, nameof(menuManager.Exit));

        m.settingDialog = Panel(rt, canvas, "SettingDialog", active: false, backdrop: true);
        // The settings component hangs under the dialog, which is already inactive, so its fields
        // are filled in before the dialog is ever shown.
        var settings = rt.CreateObject("Settings", m.settingDialog.transform).AddComponent<audio>();
        settings.musicButton = Button(rt, m.settingDialog, "MusicButton", -1, 0, settings, nameof(audio.MusicChange));
        settings.soundButton = Button(rt, m.settingDialog, "SoundButton", 1, 0, settings, nameof(audio.SoundChange));
        Button(rt, m.settingDialog, "SettingBack", 0, 1, m, nameof(menuManager.SettingBack));
        settings.MusicOn = MusicOn;
        settings.MusicOff = MusicOff;
        settings.SoundOn = SoundOn;
        settings.SoundOff = SoundOff;
        // Needs the Music call above to have run; otherwise the lookup finds no object and
        // building the scene fails.
        settings.MusicAudio = rt.Find("Music")!.GetComponent<AudioSource>();
        settings.SoundAudio = rt.CreateObject("ClickSound", m.settingDialog.transform).AddComponent<AudioSource>();

        m.closeDialog = Panel(rt, canvas, "CloseDialog", active: false, backdrop: true);
        Button(rt, m.closeDialog, "Yes", -1, 0, m, nameof(menuManager.Yes));
        Button(rt, m.closeDialog, "No", 1, 0, m, nameof(menuManager.No));
    }

    /// <summary>
    /// Starts with no card selected, the cargo lock showing and Next not clickable, so whatever a
    /// test sees beyond that comes from the manager or a click.
    /// </summary>
    public static void Modes(Runtime rt)
    {
        var canvas = Canvas(rt);
        var m = rt.CreateObject("ModesManager").AddComponent<ModesManager>();
        Music(rt, "music-menu");
        var cards = Panel(rt, canvas, "Cards");
        var practice = Button(rt, cards, "PracticeCard", -1, 0, m, nameof(ModesManager.Practice));
        var passenger = Button(rt, cards, "PassengerCard", 0, 0, m, nameof(ModesManager.Passenger));
        var cargo = Button(rt, cards, "CargoCard", 1, 0, m, nameof(ModesManager.Cargo));
        // The marks are children of their cards and sit at the cards' centres.
        m.practiceSelected = Marker(rt, practice.gameObject, "PracticeSelected", false);
        m.PassengerSelected = Marker(rt, passenger.gameObject, "PassengerSelected", false);
        m.CargoSelected = Marker(rt, cargo.gameObject, "CargoSelected", false);
        m.CargoLock = Marker(rt, cargo.gameObject, "CargoLock", true);
        m.ShowText = Marker(rt, canvas, "LockedNotice", false);
        m.next = Button(rt, canvas, "Next", 0, 2, m, nameof(ModesManager.Next));
        m.next.interactable = false;
        m.NextBtn = m.next.gameObject;
        Button(rt, canvas, "Back", -3, -2, m, nameof(ModesManager.Back));
    }

    /// <summary>
    /// Both level panels start inactive and put their slots in the same cells, so a test can click
    /// a slot only once its panel has been shown.
    /// </summary>
    public static void LevelSelection(Runtime rt)
    {
        var canvas = Canvas(rt);
        var ls = rt.CreateObject("LevelSelection").AddComponent<levelSelection>();
        Music(rt, "music-menu");
        ls.CurrentLevel = "level1";
        // A marker serves here because it carries an Image that does not take the pointer. The
        // default sprite lets a change of preview be noticed.
        ls.levelView = Marker(rt, canvas, "LevelView", true).GetComponent<Image>();
        ls.levelView!.sprite = new Sprite("preview-default");
        ls.Spritelevel1 = new Sprite("slot1");
        ls.Spritelevel2 = new Sprite("slot2");
        ls.Spritelevel3 = new Sprite("slot3");
        ls.Spritelevel4 = new Sprite("slot4");
        ls.Spritelevel5 = new Sprite("slot5");
        ls.Spritelevel1Locked = new Sprite("locked1");
        ls.Spritelevel2Locked = new Sprite("locked2");
        ls.Spritelevel3Locked = new Sprite("locked3");
        ls.Spritelevel4Locked = new Sprite("locked4");
        ls.Spritelevel5Locked = new Sprite("locked5");

        ls.levelSelectionPassenger = Panel(rt, canvas, "PassengerPanel", active: false);
        ls.levelSelectionCargo = Panel(rt, canvas, "CargoPanel", active: false);
        var markers = new List<GameObject>();
        // Each panel is paired with the number of its first level: passenger levels run from 1 to
        // 5, cargo levels from 6 to 10.
        foreach (var (panel, first) in new[] { (ls.levelSelectionPassenger, 1), (ls.levelSelectionCargo, 6) })
        {
            for (int slot = 1; slot <= 5; slot++)
            {
                // The third cargo slot gives 6 + 3 - 1 = 8, so it is named Slot8 and passes level
                // 8's scene name to SelectScene. Its column is 3 - 3 = 0, the centre.
                int level = first + slot - 1;
                var b = Button(rt, panel, "Slot" + level, slot - 3, 0, ls, nameof(levelSelection.SelectScene), SceneNames.Level(level));
                // The tag counts within the panel, not over all levels: Slot3 and Slot8 both carry
                // btn_level3.
                b.gameObject.tag = "btn_level" + slot;
                // The first slot of each panel gets no lock, so the list ends up with four locks
                // per panel, in level order.
                if (slot > 1) markers.Add(Marker(rt, b.gameObject, "Lock" + level, true));
            }
        }
        // Indices 0 to 3 are levels 2 to 5 and indices 4 to 7 are levels 7 to 10, since levels 1
        // and 6 were skipped. Changing the loops above shifts this mapping.
        ls.lockedButton2 = markers[0]; ls.lockedButton3 = markers[1]; ls.lockedButton4 = markers[2]; ls.lockedButton5 = markers[3];
        ls.lockedButton7 = markers[4]; ls.lockedButton8 = markers[5]; ls.lockedButton9 = markers[6]; ls.lockedButton10 = markers[7];

        var play = Button(rt, canvas, "Play", 0, 2, ls, nameof(levelSelection.DisplayLoading));
        play.gameObject.tag = "next";
        Button(rt, canvas, "Back", -3, -2, ls, nameof(levelSelection.Back));

        var dialog = Panel(rt, canvas, "LoadingDialogue", active: false, backdrop: true);
        // Relies on the panel having been made with a backdrop, as that is what gives it an Image.
        ls.LoadingDialogue = dialog.GetComponent<Image>();
        var bar = Marker(rt, dialog, "LoadingBar", true);
        var fill = bar.AddComponent<LoadingBar>();
        fill.bar = bar.GetComponent<Image>();
    }

    /// <summary>
    /// A bare level: the level manager with its end panels' buttons, the timer, the destination and a
    /// train that a test puts into it, and the level's music. The driving parts are not needed to walk
    /// the scene flow.
    /// </summary>
    public static void Level(Runtime rt)
    {
        var canvas = Canvas(rt);
        var gm = rt.CreateObject("GamePlayManager").AddComponent<GamePlayManager>();
        Music(rt, "music-level");
        gm.gamePlayCanvas = Panel(rt, canvas, "GamePlay");
        gm.pauseDialog = Panel(rt, canvas, "PauseDialog", active: false, backdrop: true);
        gm.levelCompletePanel = Panel(rt, canvas, "LevelComplete", active: false, backdrop: true);
        gm.levelFailedPanel = Panel(rt, canvas, "LevelFailed", active: false, backdrop: true);
        // No backdrop here, unlike the other dialogs, so the description does not block clicks
        // when it is shown.
        gm.levelDescriptionPanel = Panel(rt, canvas, "LevelDescription", active: false);
        var timer = rt.CreateObject("Timer").AddComponent<Railhorn.Game.Level.Timer>();
        timer.gameTime = 600f;
        timer.mins = rt.CreateObject("Mins", timer.transform).AddComponent<Text>();
        timer.secs = rt.CreateObject("Secs", timer.transform).AddComponent<Text>();
        timer.MilliSecs = rt.CreateObject("Hundredths", timer.transform).AddComponent<Text>();
        timer.gameManager = gm.gameObject;
        var destination = rt.CreateObject("Destination");
        // The train is created at the origin, 500 units away, so it does not start inside the
        // trigger.
        destination.transform.localPosition = new Vector3(0, 0, 500);
        destination.AddComponent<BoxCollider>().isTrigger = true;
        var end = destination.AddComponent<destinationPoint>();
        end.gameManager = gm.gameObject;
        end.timer = timer.gameObject;
        var train = rt.CreateObject("Train");
        train.tag = "train";
        train.AddComponent<BoxCollider>();
        train.AddComponent<Body>();
        // LevelEndStandIn finds Train and Destination by name and moves the one onto the other, so
        // both names must stay as they are. In the practice scene it loads mode selection instead.
        rt.CreateObject("LevelEnd").AddComponent<LevelEndStandIn>();
        Button(rt, gm.levelCompletePanel, "Home", -1, 0, gm, nameof(GamePlayManager.Home));
        Button(rt, gm.levelCompletePanel, "Retry", 0, 0, gm, nameof(GamePlayManager.Reload));
        Button(rt, gm.levelCompletePanel, "NextLevel", 1, 0, gm, nameof(GamePlayManager.PlayNextLevel));
    }

    /// <summary>
    /// Practice and levels 1 to 10 share one builder; they differ only in scene name, which is what
    /// code asking for the active scene sees.
    /// </summary>
    public static CodeSceneSource AllScenes()
    {
        var s = new CodeSceneSource()
            .Add(SceneNames.Splash, Splash)
            .Add(SceneNames.MainMenu, MainMenu)
            .Add(SceneNames.Modes, Modes)
            .Add(SceneNames.LevelSelection, LevelSelection)
            .Add(SceneNames.Practice, Level);
        for (int i = 1; i <= 10; i++) s.Add(SceneNames.Level(i), Level);
        return s;
    }

    /// <summary>A host on the fixture scenes, started in the named scene with the ad manager already registered.</summary>
    public static HeadlessHost Start(string scene, Action<Engine.Storage.PreferencesStore>? prefs = null)
    {
        // Static state outlives a host, so it is cleared before the new one is built; otherwise
        // one test could see what an earlier one left behind.
        ClassWideState.Clear();
        var host = new HeadlessHost(AllScenes());
        // Preferences go in before any scene is built, so components already find them when they
        // start.
        prefs?.Invoke(host.Prefs);
        if (scene != SceneNames.Splash)
        {
            // the ad manager comes from the first scene in the game; stand one up the same way here
            host.Runtime.BuildScene(rt => Ads(rt));
            // A frame runs here so the ad manager is up before the requested scene loads.
            host.Frames();
        }
        // The frame after loading lets the scene's components run once before the test looks at
        // them.
        host.Load(scene);
        host.Frames();
        return host;
    }

    /// <summary>
    /// Reads the class-wide instance, so it returns the current ad manager whichever host is
    /// passed, and throws if none has been registered.
    /// </summary>
    public static AdsManager AdsOf(HeadlessHost host) => AdsManager.Instance ?? throw new InvalidOperationException("no ad manager");
}
