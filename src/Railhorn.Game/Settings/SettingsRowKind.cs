/*
 * Decides how SettingsScreen draws a row and what pressing it does.
 */
namespace Railhorn.Game.Settings;

public enum SettingsRowKind { Slider, Switch, Choice, Binding, Command, Note }
