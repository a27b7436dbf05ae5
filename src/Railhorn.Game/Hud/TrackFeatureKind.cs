namespace Railhorn.Game.Hud;

/// <summary>What lies along the line, as the track-ahead strip names it.</summary>
public enum TrackFeatureKind { Stop, Crossing, Diamond, Animals, Junction, Tunnel, Destination }
