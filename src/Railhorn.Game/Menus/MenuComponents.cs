/*
 * Adds the menu components to the given registry, one call per type.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Menus;

internal static class MenuComponents
{
    /// <summary>
    /// A new menu component needs its own line here, or this method will not register it.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        r.Add<splashscene>();
        r.Add<menuManager>();
        r.Add<ModesManager>();
        r.Add<levelSelection>();
        r.Add<LoadingBar>();
        r.Add<MenuBackdrop>();
        r.Add<LevelSlotMarker>();
        r.Add<SelectedLevelLabel>();
        r.Add<ModeResume>();
        r.Add<LevelPreview>();
        r.Add<LevelOpenedMark>();
        r.Add<OpenedLevelPick>();
    }
}
