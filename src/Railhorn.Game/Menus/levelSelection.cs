/*
 * Turns the stored game mode into a playable level choice. Awake opens the panel of that mode and
 * picks its first level, 1 for passenger or 6 for cargo; Start relies on this, as it looks up the
 * slot buttons by tag in the open panel and then makes the first SelectScene call. SelectScene
 * records the choice and sets the lock marker and the Next button to match the stored unlock
 * value. CurrentLevel ties the steps together: DisplayLoading only starts timers, and LoadLevel
 * reads the name when its timer fires.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Ads;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>
/// Level selection: the chosen mode's panel of five slots, the lock check of the selected level, the
/// selection stored under "Level1Select" (for a locked level too), and the loading dialog that hands over to
/// the level four seconds after play.
/// </summary>
public class levelSelection : Behaviour
{
    public GameObject? levelSelectionPassenger;
    public GameObject? levelSelectionCargo;
    /// <summary>
    /// Scene name of the selected level, locked or not; LoadLevel opens whatever is here when it
    /// runs.
    /// </summary>
    public string CurrentLevel = "";
    public Button? level1;
    public Button? level2;
    public Button? level3;
    public Button? level4;
    public Button? level5;
    public Sprite? selected;
    public Sprite? UnSelected;
    public Image? levelView;
    public Sprite? Spritelevel1;
    public Sprite? Spritelevel2;
    public Sprite? Spritelevel3;
    public Sprite? Spritelevel4;
    public Sprite? Spritelevel5;
    public Sprite? Spritelevel1Locked;
    public Sprite? Spritelevel2Locked;
    public Sprite? Spritelevel3Locked;
    public Sprite? Spritelevel4Locked;
    public Sprite? Spritelevel5Locked;
    /// <summary>
    /// Lock markers exist for slots 2 to 5 of both modes (levels 2 to 5 and 7 to 10); levels 1 and
    /// 6 have none.
    /// </summary>
    public GameObject? lockedButton2;
    public GameObject? lockedButton3;
    public GameObject? lockedButton4;
    public GameObject? lockedButton5;
    public GameObject? lockedButton7;
    public GameObject? lockedButton8;
    public GameObject? lockedButton9;
    public GameObject? lockedButton10;
    public GameObject? NextButton;
    public Image? LoadingDialogue;
    public bool oneTime;
    /// <summary>
    /// Number of the selected level, not a count; it changes only when SelectScene gets a name with
    /// a level number.
    /// </summary>
    public int Levelcout;

    internal static levelSelection? instance;

    public static levelSelection Instance => Registered.Get(ref instance);

    public override void Awake()
    {
        oneTime = false;
        Time.TimeScale = 1f;
        // A stored mode other than these two opens no panel and leaves CurrentLevel as it was.
        switch (Prefs.GetString(PrefKeys.Mode))
        {
            case PrefKeys.ModePassenger:
                levelSelectionPassenger!.SetActive(true);
                CurrentLevel = SceneNames.Level(1);
                Log.Info("passenger level active");
                break;
            case PrefKeys.ModeCargo:
                levelSelectionCargo!.SetActive(true);
                CurrentLevel = SceneNames.Level(6);
                Log.Info("cargo level active");
                break;
        }
    }

    public override void Start()
    {
        instance = this;
        Engine.Audio.MasterVolume = 1f;
        level1 = SlotButton("btn_level1");
        level2 = SlotButton("btn_level2");
        level3 = SlotButton("btn_level3");
        level4 = SlotButton("btn_level4");
        level5 = SlotButton("btn_level5");
        // Looked up before the first SelectScene, which may switch the button off; the kept
        // reference lets a later selection switch it on again.
        NextButton = Engine.FindWithTag("next")!;
        SelectScene(CurrentLevel);
        AdsManager.Instance?.HideRectBanner();
    }

    // only the shown panel's slots are active, so these are the chosen mode's
    private Button SlotButton(string tag) => Engine.FindWithTag(tag)!.GetComponent<Button>()!;

    public void SelectScene(string nam)
    {
        CurrentLevel = nam;
        // A name without a level number gives 0: it still becomes CurrentLevel, but the stored
        // selection, the pictures and the Next button stay as they are.
        int n = SceneNames.LevelNumber(nam);
        if (n == 0) return;
        Levelcout = n;
        Prefs.SetInt(PrefKeys.Level1Select, n);

        level1!.image!.sprite = Spritelevel1;
        level2!.image!.sprite = Spritelevel2;
        level3!.image!.sprite = Spritelevel3;
        level4!.image!.sprite = Spritelevel4;
        level5!.image!.sprite = Spritelevel5;

        // No unlock key means the level needs no check. A level that has a key must also have a
        // row in LockOf, because the marker is used below without a null test.
        var key = PrefKeys.UnlockKeyOf(n);
        if (key == null)
        {
            NextButton!.SetActive(true);
            return;
        }
        var (marker, preview) = LockOf(n);
        // Exactly 1 means unlocked. With level 7 selected and 0 stored, lockedButton7 appears,
        // Next goes away and the view shows Spritelevel2Locked.
        if (Prefs.GetInt(key) == 1)
        {
            NextButton!.SetActive(true);
            marker!.SetActive(false);
        }
        else
        {
            // CurrentLevel already names the locked level and LoadLevel does not check locks, so
            // the lock takes effect by taking Next away.
            NextButton!.SetActive(false);
            marker!.SetActive(true);
            levelView!.sprite = preview;
        }
    }

    // the locked previews are per slot, so cargo levels 7 to 10 share those of slots 2 to 5
    private (GameObject? marker, Sprite? preview) LockOf(int level) => level switch
    {
        2 => (lockedButton2, Spritelevel2Locked),
        3 => (lockedButton3, Spritelevel3Locked),
        4 => (lockedButton4, Spritelevel4Locked),
        5 => (lockedButton5, Spritelevel5Locked),
        7 => (lockedButton7, Spritelevel2Locked),
        8 => (lockedButton8, Spritelevel3Locked),
        9 => (lockedButton9, Spritelevel4Locked),
        10 => (lockedButton10, Spritelevel5Locked),
        _ => (null, null),
    };

    public void DisplayLoading()
    {
        levelSelectionPassenger!.SetActive(false);
        levelSelectionCargo!.SetActive(false);
        LoadingDialogue!.gameObject.SetActive(true);
        Invoke(nameof(invokeAdMethod), 1f);
        // The name is read when the timer fires, so a SelectScene call in these four seconds would
        // change which level opens.
        Invoke(nameof(LoadLevel), 4f);
        Time.TimeScale = 1f;
    }

    public void invokeAdMethod()
    {
        if (!oneTime) oneTime = true;
    }

    public void LoadLevel() => Scenes.LoadScene(CurrentLevel);

    public void Back() => Scenes.LoadScene(SceneNames.ModesLower);

    /// <summary>
    /// Swaps the visible panel only; the selection, the button fields and the stored mode stay as
    /// they were.
    /// </summary>
    public void NextLevelTwo()
    {
        levelSelectionCargo!.SetActive(true);
        levelSelectionPassenger!.SetActive(false);
    }

    public void BackToLevelOne()
    {
        levelSelectionCargo!.SetActive(false);
        levelSelectionPassenger!.SetActive(true);
    }
}
