namespace Railhorn.Game.Settings;

/// <summary>One int setting of our own: its key, default and range. Switches are 0 or 1.</summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max, string Label);
