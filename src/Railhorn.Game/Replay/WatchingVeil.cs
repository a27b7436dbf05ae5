using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Replay;

/// <summary>
/// Hides the driving controls (pedals, horn, view, branch, pause) and the speedometer of a world being watched
/// back, for the draw only: every picture, outline and text under them goes transparent while the frame is
/// drawn and gets its colour back after. They stay active, since a recorded click counts only on a shown button.
/// </summary>
public sealed class WatchingVeil
{
    private readonly List<(Graphic Graphic, Vector4 Color, Vector4 Outline)> _saved = new();
    private readonly List<Graphic> _found = new();

    /// <summary>Makes the controls of <paramref name="runtime"/> transparent; <see cref="Lift"/> undoes it.</summary>
    public void Drop(Runtime runtime)
    {
        Lift();
        // gathered each time: the key caps are made only once the controls first show
        foreach (var (name, _) in BindingApplier.Buttons) Add(runtime.Find("Hud/Controls/" + name));
        Add(runtime.Find("Hud/Controls/Speedometer"));
    }

    public void Lift()
    {
        foreach (var (g, color, outline) in _saved)
        {
            g.color = color;
            if (g is Image img) img.outlineColor = outline;
        }
        _saved.Clear();
    }

    private void Add(GameObject? go)
    {
        if (go == null) return;
        _found.Clear();
        go.GetComponents(_found);
        foreach (var g in _found)
        {
            var img = g as Image;
            _saved.Add((g, g.color, img?.outlineColor ?? default));
            g.color = g.color with { W = 0f };
            if (img != null) img.outlineColor = img.outlineColor with { W = 0f };
        }
        for (int i = 0; i < go.transform.childCount; i++) Add(go.transform.GetChild(i).gameObject);
    }
}
