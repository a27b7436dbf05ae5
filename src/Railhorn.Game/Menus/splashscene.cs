using Railhorn.Engine.Core;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>
/// The first scene: a loading screen, then after 3 seconds the privacy panel. Consent is asked on every
/// start and not remembered; accepting is the only way on to the main menu.
/// </summary>
public class splashscene : Behaviour
{
    public GameObject? Loading;
    public GameObject? PrivacyPolicy;

    public override void Start()
    {
        Log.Info("ABC");
        Invoke(nameof(privacy), 3f);
        Log.Info("123");
    }

    public void privacy()
    {
        PrivacyPolicy!.SetActive(true);
        Loading!.SetActive(false);
        Log.Info("456");
    }

    public void AcceptClick() => Scenes.LoadScene(SceneNames.MainMenu);
}
