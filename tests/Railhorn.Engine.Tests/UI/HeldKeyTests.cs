/*
 * Checks what a held key does to a button under a panel once the panel is switched off. Host
 * builds two key-bound buttons and a covering panel; the tests hold a key through the host, hide
 * the panel, release the key and read the shared list, where Pedal writes down and up and each
 * button's onClick writes click.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Tests.UI;

/// <summary>A key held while a panel covers its button, then the panel goes.</summary>
public class HeldKeyTests
{
    private sealed class Pedal : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events = null!;
        public void OnPointerDown() => Events.Add($"{name}.down");
        public void OnPointerUp() => Events.Add($"{name}.up");
    }

    private readonly List<string> _events = new();

    private GameObject Element(Runtime rt, string name, Transform parent, Vector2 at, Vector2 size, Key key = Key.None, bool pedal = false)
    {
        var go = rt.CreateObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.anchoredPosition = at;
        r.sizeDelta = size;
        go.AddComponent<Image>();
        // With no key the element stays a bare image, which is how the covering panel is made, and
        // the pedal argument has no effect.
        if (key == Key.None) return go;
        if (pedal) go.AddComponent(new Pedal { Events = _events });
        var b = go.AddComponent<Button>();
        b.keys = new[] { key };
        b.onClick.AddListener(() => _events.Add($"{name}.click"));
        return go;
    }

    /// <summary>A pedal on W, a plain button on Escape, both under a briefing panel on a canvas above.</summary>
    private HeadlessHost Host()
    {
        var host = TestScenes.Host(rt =>
        {
            var hud = rt.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            // From the centre the buttons reach 200 + 100 = 300 to either side and the panel 400,
            // so it covers both.
            Element(rt, "Accelerate", hud.transform, new Vector2(-200, 0), new Vector2(200, 100), Key.W, pedal: true);
            Element(rt, "Pause", hud.transform, new Vector2(200, 0), new Vector2(200, 100), Key.Escape);
            var top = rt.CreateObject("Top");
            top.AddComponent<Canvas>().sortOrder = 10;
            Element(rt, "Briefing", top.transform, Vector2.Zero, new Vector2(800, 600));
        });
        host.Frames();
        return host;
    }

    [Fact]
    public void A_key_held_as_the_panel_closes_holds_the_pedal_and_lets_go_with_the_key()
    {
        var host = Host();
        host.Hold(Key.W);
        host.Frames(10);
        Assert.Empty(_events);

        // W has been down for 10 frames by now, so the down must come from the uncovering and not
        // from a fresh key press; the 5 frames further on show that it comes once.
        host.Find("Briefing").SetActive(false);
        host.Frames();
        Assert.Equal(new[] { "Accelerate.down" }, _events);
        Assert.Equal(ButtonState.Pressed, host.Get<Button>("Accelerate").State);
        host.Frames(5);
        Assert.Single(_events);

        host.Release(Key.W);
        host.Frames();
        Assert.Equal(new[] { "Accelerate.down", "Accelerate.up", "Accelerate.click" }, _events);
    }

    [Fact]
    public void A_key_held_across_the_close_does_not_press_a_button_that_only_clicks()
    {
        var host = Host();
        host.Hold(Key.Escape);
        host.Frames();
        host.Find("Briefing").SetActive(false);
        host.Frames(3);
        host.Release(Key.Escape);
        host.Frames();
        // Pause has no Pedal, so a click is all it could log, and neither the close nor the
        // release may cause one.
        Assert.Empty(_events);
    }
}
