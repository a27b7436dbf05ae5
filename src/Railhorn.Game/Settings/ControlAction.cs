namespace Railhorn.Game.Settings;

/// <summary>What a player can bind to a key or a gamepad button.</summary>
public enum ControlAction
{
    Accelerate, Brake, Boost, Horn, Turn, View, Pause, Screenshot, Fullscreen,
}
