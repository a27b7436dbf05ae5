namespace Railhorn.Game.Settings;

/// <summary>One text setting of our own that holds one of a few fixed values.</summary>
public sealed record ChoiceSetting(string Key, string Default, string[] Allowed, string Label);
