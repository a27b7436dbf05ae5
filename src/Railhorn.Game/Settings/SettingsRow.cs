namespace Railhorn.Game.Settings;

/// <summary>One line of a section of the settings screen.</summary>
public sealed class SettingsRow
{
    public required SettingsRowKind Kind { get; init; }
    public required string Label { get; init; }
    public IntSetting? Int { get; init; }
    public ChoiceSetting? Choice { get; init; }
    public ControlAction Action { get; init; }
    /// <summary>What one step left or right changes a slider by.</summary>
    public int Step { get; init; } = 5;
    /// <summary>The value shown on a choice, by stored value; the stored value itself when absent.</summary>
    public Func<string, string>? Show { get; init; }
    public Action<GameSettings>? Run { get; init; }

    public bool Focusable => Kind != SettingsRowKind.Note;
}
