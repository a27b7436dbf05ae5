using Railhorn.Engine.Content;

namespace Railhorn.Game;

/// <summary>
/// What the game's components dereference without a check, so a scene that leaves it out is refused when it
/// is checked rather than failing at Start or Update. Kept here, beside the registry, not in the components.
/// </summary>
public static class RequiredReferences
{
    public static void Register(ComponentRegistry r)
    {
        r.Requirements
            .Fields<Layout.TerrainBuilder>("routes")
            .Fields<Layout.SceneryScatter>("terrain", "routes")
            .Fields<Layout.PlaceOnRoute>("route")
            .Fields<Layout.CarriageFollower>("leader")
            .Fields<Train.IntroEngineCarriage>("waypoints", "turnbtn", "stopTraffic")
            .Fields<Train.Trainpath2>("turnbtn")
            .Fields<Menus.LevelSlotMarker>("selection", "marker")
            .Fields<Menus.LevelPreview>("selection", "picture", "lockedView")
            // every walker asks the level's manager whether the level has failed, each frame
            .Fields<Animals.goat>("levelfailed1")
            .Fields<Animals.goat3>("levelfailed1")
            .Fields<Animals.Goat4>("levelfailed1")
            .Fields<Animals.BoarController_Walk>("levelfailed1")
            // a slot of each level on each mode's panel
            .Tags<Menus.levelSelection>("btn_level1", "btn_level2", "btn_level3", "btn_level4", "btn_level5")
            .Tags<Menus.levelSelection>("next");
    }
}
