using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Gui;

/// <summary>
/// The immediate-mode GUI. Each frame runs one pass per mouse event of the frame, then a layout pass and a
/// repaint pass; every pass calls OnGUI of every enabled behaviour on an active object. Only the repaint pass
/// records drawings. Lower depth draws in front. A button reports a click in the pass that delivers a mouse
/// release inside it, when the press also began inside it. Coordinates are screen pixels, not scaled.
/// </summary>
public sealed class GuiSystem
{
    private readonly Runtime _runtime;
    private readonly List<GuiCommand> _commands = new();
    private readonly List<GuiCommand> _sorted = new();
    private Vector2 _pressAt = new(-1, -1);
    private Vector2 _eventAt;
    private long _order;

    internal GuiSystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>The event of the running pass.</summary>
    public GuiEventType CurrentEvent { get; private set; } = GuiEventType.Repaint;

    /// <summary>Tint of later drawings.</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Depth of later drawings; lower is in front.</summary>
    public int depth;

    public int ScreenWidth => _runtime.ScreenWidth;
    public int ScreenHeight => _runtime.ScreenHeight;

    /// <summary>Number of passes run in the last frame.</summary>
    public int PassesLastFrame { get; private set; }

    /// <summary>The repaint pass's drawings of the last frame, back to front.</summary>
    public IReadOnlyList<GuiCommand> Commands => _sorted;

    public void DrawTexture(UiRect rect, Texture? texture)
    {
        if (CurrentEvent != GuiEventType.Repaint || texture == null) return;
        _commands.Add(new GuiCommand(GuiCommandKind.Texture, rect, color, depth, texture, null, false, _order++));
    }

    /// <summary>Draws a button with the default look; true in the pass in which it is clicked.</summary>
    public bool Button(UiRect rect, string label)
    {
        switch (CurrentEvent)
        {
            case GuiEventType.Repaint:
                bool hot = rect.Contains(_runtime.Input.PointerPosition);
                _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, color, depth, null, label, hot, _order++));
                return false;
            case GuiEventType.MouseUp:
                return rect.Contains(_eventAt) && rect.Contains(_pressAt);
            default:
                return false;
        }
    }

    internal void RunPasses(List<Behaviour> behaviours)
    {
        _commands.Clear();
        _order = 0;
        int passes = 0;
        var events = _runtime.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            _eventAt = e.Position;
            if (e.Kind == PointerEventKind.Down) _pressAt = e.Position;
            Pass(behaviours, e.Kind == PointerEventKind.Down ? GuiEventType.MouseDown : GuiEventType.MouseUp);
            passes++;
            if (e.Kind == PointerEventKind.Up) _pressAt = new Vector2(-1, -1);
        }
        Pass(behaviours, GuiEventType.Layout);
        Pass(behaviours, GuiEventType.Repaint);
        PassesLastFrame = passes + 2;

        // back to front: higher depth first, then call order
        _sorted.Clear();
        _sorted.AddRange(_commands);
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && (_sorted[j].Depth < x.Depth || (_sorted[j].Depth == x.Depth && _sorted[j].Order > x.Order)))
            { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
    }

    private void Pass(List<Behaviour> behaviours, GuiEventType type)
    {
        CurrentEvent = type;
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!b._started || !b._enabled || b._destroyed || !b._gameObject!._activeInHierarchy) continue;
            if (!BehaviourTypeInfo.Of(b).OnGui) continue;
            color = Vector4.One;
            depth = 0;
            _runtime.SafeCall(b, "OnGUI", static x => x.OnGUI());
        }
        CurrentEvent = GuiEventType.Repaint;
    }
}
