/*
 * Tells OnGUI code which pass is running: mouse events first, then Layout, then Repaint.
 */
namespace Railhorn.Engine.Gui;

public enum GuiEventType { Layout, Repaint, MouseDown, MouseUp }
