/*
 * Builds the registry by starting from the engine's components and handing the same object to each
 * game folder's Register in turn, then to RequiredReferences and FieldBounds, which add rules
 * about the components' fields.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game;

/// <summary>Every component a Railhorn scene file may name: the engine's and the game's, folder by folder.</summary>
public static class GameComponents
{
    public static ComponentRegistry CreateRegistry()
    {
        var r = ComponentRegistry.WithEngineComponents();
        // Each folder is registered by an explicit call, so a new component folder needs its own
        // line here.
        Level.LevelComponents.Register(r);
        Autoplay.AutoplayComponents.Register(r);
        Scoring.ScoringComponents.Register(r);
        Hud.HudComponents.Register(r);
        Train.TrainComponents.Register(r);
        Track.TrackComponents.Register(r);
        Layout.LayoutComponents.Register(r);
        Animals.AnimalComponents.Register(r);
        Menus.MenuComponents.Register(r);
        Camera.CameraComponents.Register(r);
        Audio.AudioComponents.Register(r);
        Ads.AdComponents.Register(r);
        Platform.PlatformComponents.Register(r);
        Settings.SettingsComponents.Register(r);
        Replay.ReplayComponents.Register(r);
        Look.LookComponents.Register(r);
        RequiredReferences.Register(r);
        FieldBounds.Register(r);
        return r;
    }
}
