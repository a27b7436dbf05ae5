/*
 * Stores the player's choice of mode and loads the scene that belongs to it. Practice, Passenger
 * and Cargo write the choice and move the highlight, and Next later acts on the stored value
 * alone. ModeResume relies on this when it restores the highlight and enables the button from
 * outside.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Ads;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>
/// Mode selection. The choice goes to "mode" at once and <see cref="Next"/> reads it back from there, so a
/// later visit can go on without a new tap. Cargo stays locked until passenger mode has been finished.
/// </summary>
public class ModesManager : Behaviour
{
    public GameObject? practiceSelected;
    public GameObject? PassengerSelected;
    public GameObject? CargoSelected;
    public GameObject? CargoLock;
    public GameObject? ShowText;
    public GameObject? NextBtn;
    public Button? next;

    /// <summary>
    /// Read from the preferences on each use, so Start, Cargo and Next go by the current value.
    /// </summary>
    private bool CargoOpen => Prefs.GetInt(PrefKeys.PassengerModeCompleted) == 1;

    public override void Start()
    {
        // Only hides the lock; while cargo is closed the object keeps the state the scene gave it.
        if (CargoOpen) CargoLock!.SetActive(false);
        AdsManager.Instance?.HideRectBanner();
    }

    public override void Update()
    {
        if (Input.BackPressed) Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void Practice()
    {
        Prefs.SetString(PrefKeys.Mode, PrefKeys.ModePractice);
        next!.interactable = true;
        practiceSelected!.SetActive(true);
        PassengerSelected!.SetActive(false);
        CargoSelected!.SetActive(false);
        // Brings the button back after a tap on locked cargo has hidden it.
        NextBtn!.SetActive(true);
    }

    public void Passenger()
    {
        Prefs.SetString(PrefKeys.Mode, PrefKeys.ModePassenger);
        next!.interactable = true;
        practiceSelected!.SetActive(false);
        PassengerSelected!.SetActive(true);
        CargoSelected!.SetActive(false);
        NextBtn!.SetActive(true);
        Log.Info("Passenger");
    }

    public void Cargo()
    {
        if (CargoOpen)
        {
            Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeCargo);
            next!.interactable = true;
            practiceSelected!.SetActive(false);
            PassengerSelected!.SetActive(false);
            CargoSelected!.SetActive(true);
            return;
        }
        // The stored mode and the highlights stay as they were, so the earlier choice still
        // stands. Next is hidden until Practice or Passenger shows it again.
        CargoLock!.SetActive(true);
        ShowText!.SetActive(true);
        NextBtn!.SetActive(false);
        // Calls ShowtextDisable by name one second later, so that method must keep a form Invoke
        // can call.
        Invoke(nameof(ShowtextDisable), 1f);
    }

    public void ShowtextDisable() => ShowText!.SetActive(false);

    /// <summary>
    /// Does nothing when no known mode is stored.
    /// </summary>
    public void Next()
    {
        switch (Prefs.GetString(PrefKeys.Mode))
        {
            case PrefKeys.ModePractice:
                Scenes.LoadScene(SceneNames.Practice);
                break;
            case PrefKeys.ModePassenger:
                Scenes.LoadScene(SceneNames.LevelSelection);
                break;
            // Checked again because the stored mode may be cargo while cargo is locked. Both modes
            // load the same scene, so the stored mode is what tells them apart there.
            case PrefKeys.ModeCargo when CargoOpen:
                Scenes.LoadScene(SceneNames.LevelSelection);
                break;
        }
    }

    public void Back() => Scenes.LoadScene(SceneNames.MainMenu);
}
