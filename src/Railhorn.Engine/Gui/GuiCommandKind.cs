namespace Railhorn.Engine.Gui;

/// <summary>Texture: a picture tinted. Button: the default GUI button. Rect: a filled (optionally rounded) panel,
/// Radius in pixels. Text: Label drawn in Rect with FontSize pixels, centred
/// (a negative Radius starts it at the left edge).</summary>
public enum GuiCommandKind { Texture, Button, Rect, Text }
