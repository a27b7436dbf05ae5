using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Level;

namespace Railhorn.Game.Menus;

/// <summary>
/// Shows a picture of the selected level on the preview panel, taken from the level itself, and puts the
/// level selection's locked preview over it only while the selected level is locked.
/// </summary>
public class LevelPreview : Behaviour
{
    public levelSelection? selection;
    /// <summary>The picture behind the locked preview.</summary>
    public Image? picture;
    /// <summary>The object of level selection's locked preview.</summary>
    public GameObject? lockedView;
    /// <summary>Pictures of levels 1 to 10, in order; a missing one shows <see cref="fallback"/>.</summary>
    public Sprite?[] previews = Array.Empty<Sprite?>();
    public Sprite? fallback;

    public override void LateUpdate()
    {
        int n = SceneNames.LevelNumber(selection!.CurrentLevel);
        var key = PrefKeys.UnlockKeyOf(n);
        bool locked = n > 0 && key != null && Prefs.GetInt(key) != 1;
        var shown = n >= 1 && n <= previews.Length ? previews[n - 1] ?? fallback : fallback;
        if (picture!.sprite != shown) picture.sprite = shown;
        lockedView!.SetActive(locked);
    }
}
