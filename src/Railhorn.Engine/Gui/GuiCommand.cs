using System.Numerics;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Gui;

/// <summary>One drawing recorded by the repaint pass, in screen pixels (origin top-left).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, UiRect Rect, Vector4 Tint, int Depth, Texture? Texture, string? Label, bool Hot, long Order, float Radius = 0f, float FontSize = 0f);
