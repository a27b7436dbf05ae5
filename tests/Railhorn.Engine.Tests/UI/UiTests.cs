/*
 * Checks UI layout, hit testing and buttons on canvases built in code. The helpers make a scene
 * with free, hidden and covered buttons, and a Pad beside each button records presses and releases
 * while a listener records clicks, all in one list. Input is queued on the host or its runtime and
 * takes effect when a frame runs, so the tests alternate input, frames and a look at the list.
 * Some host helpers, such as Click and Tap, run the frames themselves. Layout is checked by
 * comparing screen rectangles worked out by hand.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Tests.UI;

public class UiTests
{
    /// <summary>Writes pointer presses and releases of its object.</summary>
    private sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Has to be set in the object initialiser, as the handlers write to it without a check.
        /// </summary>
        public List<string> Events = null!;
        public void OnPointerDown() => Events.Add($"{name}.down");
        public void OnPointerUp() => Events.Add($"{name}.up");
    }

    private readonly List<string> _events = new();

    private GameObject Element(Runtime rt, string name, Transform parent, Vector2 at, Vector2 size, bool button = true)
    {
        var go = rt.CreateObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.anchoredPosition = at;
        r.sizeDelta = size;
        go.AddComponent<Image>();
        // Without a button the element still has an Image and so takes hits, but nothing on it
        // reacts. This makes it a plain cover or panel.
        if (!button) return go;
        go.AddComponent(new Pad { Events = _events });
        go.AddComponent<Button>().onClick.AddListener(() => _events.Add($"{name}.click"));
        return go;
    }

    /// <summary>
    /// Returns the transform, since elements are created as children of the canvas. The sort order
    /// ranks whole canvases against each other.
    /// </summary>
    private static Transform Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0)
    {
        var go = rt.CreateObject(name);
        go.AddComponent<Canvas>().sortOrder = sortOrder;
        return go.transform;
    }

    /// <summary>"A" left of centre, "B" right of centre, a hidden "Hidden", and "Covered" under a panel.</summary>
    private HeadlessHost Host(Action<Runtime>? more = null)
    {
        var host = TestScenes.Host(rt =>
        {
            var c = Canvas(rt);
            Element(rt, "A", c, new Vector2(-300, 0), new Vector2(200, 100));
            Element(rt, "B", c, new Vector2(300, 0), new Vector2(200, 100));
            Element(rt, "Hidden", c, new Vector2(0, 300), new Vector2(200, 100)).SetActive(false);
            Element(rt, "Covered", c, new Vector2(0, -300), new Vector2(200, 100));
            // Made after "Covered" around the same centre and larger, so it is drawn later and
            // takes the hits meant for the button below.
            Element(rt, "Cover", c, new Vector2(0, -300), new Vector2(400, 200), button: false);
            more?.Invoke(rt);
        });
        host.Frames();
        return host;
    }

    /// <summary>
    /// The sizes are all 16:9, so width and height give the same scale. At 1280×720 it is 720 /
    /// 1080 = 2/3, and the 200×100 element becomes about 133×67 pixels.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_canvas_scales_reference_units_with_the_screen(int w, int h)
    {
        var host = TestScenes.Host(rt =>
        {
            var c = Canvas(rt);
            Element(rt, "centre", c, new Vector2(100, 50), new Vector2(200, 100), button: false);
            var corner = Element(rt, "corner", c, new Vector2(-20, 20), new Vector2(100, 100), button: false).GetComponent<RectTransform>()!;
            corner.anchorMin = corner.anchorMax = new Vector2(1, 0);
            // Anchor and pivot both sit at the bottom right, so that corner lies 20 units in from
            // the screen's corner. The left edge is then 20 + 100 = 120 units from the right: at
            // scale 2/3 on 1280 pixels, 1280 - 80 = 1200.
            corner.pivot = new Vector2(1, 0);
            var fill = Element(rt, "fill", c, Vector2.Zero, Vector2.Zero, button: false).GetComponent<RectTransform>()!;
            fill.anchorMin = Vector2.Zero;
            fill.anchorMax = Vector2.One;
            // With stretched anchors the size is added to the parent's instead of standing alone.
            // -40 around the centre takes 20 units off each side.
            var inner = Element(rt, "inner", fill.transform, new Vector2(0, 0), new Vector2(-40, -40), button: false).GetComponent<RectTransform>()!;
            inner.anchorMin = Vector2.Zero;
            inner.anchorMax = Vector2.One;
        });
        // No frame runs after the size is changed, so the rectangles have to follow the screen
        // size when they are asked for.
        host.Runtime.ScreenWidth = w;
        host.Runtime.ScreenHeight = h;
        float s = h / 1080f;

        // Adds up the differences of all four values and allows 0.01 pixel in total for rounding.
        // An element without a rectangle throws with its name.
        void Near(UiRect expected, string element)
        {
            var r = host.Runtime.Ui.RectOf(host.Find(element)) ?? throw new InvalidOperationException(element);
            Assert.True(MathF.Abs(r.X - expected.X) + MathF.Abs(r.Y - expected.Y) + MathF.Abs(r.Width - expected.Width) + MathF.Abs(r.Height - expected.Height) < 1e-2f,
                $"{element}: expected {expected}, got {r}");
        }
        Near(new UiRect(w / 2f, h / 2f, 200 * s, 100 * s), "centre");
        Near(new UiRect(w - 120 * s, 20 * s, 100 * s, 100 * s), "corner");
        Near(new UiRect(0, 0, w, h), "fill");
        Near(new UiRect(20 * s, 20 * s, w - 40 * s, h - 40 * s), "inner");
    }

    [Fact]
    public void A_hit_goes_to_the_topmost_target_the_last_drawn_on_the_highest_canvas()
    {
        var host = Host(rt =>
        {
            var label = rt.CreateObject("label", rt.Find("Canvas")!.transform);
            label.AddComponent<RectTransform>().sizeDelta = new Vector2(2000, 2000);
            label.AddComponent<Text>(); // text takes no hits
        });
        var ui = host.Runtime.Ui;
        var a = host.Runtime.Ui.RectOf(host.Find("A"))!.Value.Center;
        var covered = host.Runtime.Ui.RectOf(host.Find("Covered"))!.Value.Center;

        Assert.Equal("A", ui.HitTest(a)?.name);
        Assert.Equal("Cover", ui.HitTest(covered)?.name);
        // No image lies near this corner, so a hit here could only come from the large label.
        Assert.Null(ui.HitTest(new Vector2(5, 5)));

        // a canvas made earlier but sorted higher covers the first one
        var top = Canvas(host.Runtime, "Top", sortOrder: 10);
        // The canvas is added to a running host and queried without a frame in between, so hit
        // testing must take it into account at once.
        Element(host.Runtime, "Modal", top, Vector2.Zero, new Vector2(1920, 1080), button: false);
        Assert.Equal("Modal", ui.HitTest(a)?.name);
    }

    /// <summary>A drawing pass that asks the UI about hover while it walks, as a renderer does.</summary>
    private sealed class HoverAwareVisitor(UiSystem ui, Vector2 pointer) : IUiVisitor
    {
        public readonly List<string> Hot = new();
        public void Visit(GameObject element, in UiRect rect, float scale)
        {
            // Calls back into the UI system for each visited button. An element counts as hot only
            // if it is the top hit and its rectangle, asked for separately, equals the one the
            // walk passed in, so the queries must neither disturb the walk nor disagree with it.
            if (element.GetComponent<Button>() != null && ui.HitTest(pointer) == element && ui.RectOf(element) == rect) Hot.Add(element.name);
        }
    }

    [Fact]
    public void Traverse_may_be_asked_about_hits_and_rects_while_it_walks()
    {
        var host = Host(rt =>
        {
            // The second canvas makes the walk and the nested queries cover more than one canvas.
            // Its button is away from the pointer and must not turn hot.
            var second = Canvas(rt, "Second", sortOrder: 1);
            Element(rt, "Far", second, new Vector2(800, 400), new Vector2(100, 100));
        });
        var visitor = new HoverAwareVisitor(host.Runtime.Ui, host.HitPoint("B"));
        host.Runtime.Ui.Traverse(visitor);
        Assert.Equal(new[] { "B" }, visitor.Hot);
    }

    [Fact]
    public void Click_presses_and_releases_a_shown_button_and_refuses_a_hidden_or_covered_one()
    {
        var host = Host();
        host.Click("A");
        Assert.Equal(new[] { "A.down", "A.up", "A.click" }, _events);

        // Click throws where a player couldn't press the button, so a test can't go on as if the
        // click had worked.
        Assert.Throws<InvalidOperationException>(() => host.Click("Hidden"));
        var e = Assert.Throws<InvalidOperationException>(() => host.Click("Covered"));
        Assert.Contains("Cover", e.Message);

        // the pointer at the covered button's centre hits the cover, which handles nothing
        var p = host.Runtime.Ui.RectOf(host.Find("Covered"))!.Value.Center;
        host.Runtime.Input.PointerDown(p);
        host.Runtime.Input.PointerUp(p);
        host.Frames();
        // Still the three events of the click on "A": the cover swallows the press and doesn't
        // pass it down to the button below.
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void Press_and_release_go_to_the_handlers_in_the_frames_they_happen()
    {
        var host = Host();
        var a = host.HitPoint("A");
        host.Runtime.Input.PointerDown(a);
        host.Frames();
        Assert.Equal(new[] { "A.down" }, _events);
        Assert.Equal(ButtonState.Pressed, host.Get<Button>("A").State);
        // The press is held for ten more frames. The exact list checked below shows that holding
        // adds no further events.
        host.Frames(10);
        host.Runtime.Input.PointerUp(a);
        host.Frames();
        Assert.Equal(new[] { "A.down", "A.up", "A.click" }, _events);
        Assert.Equal(ButtonState.Highlighted, host.Get<Button>("A").State); // the pointer still rests on it
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_that_took_the_press()
    {
        var host = Host();
        host.Runtime.Input.PointerDown(host.HitPoint("A"));
        host.Frames();
        // The release goes to "A", which took the press, and not to "B" under the pointer. It
        // yields no click, as the two points belong to different buttons.
        host.Runtime.Input.PointerUp(host.HitPoint("B"));
        host.Frames();
        Assert.Equal(new[] { "A.down", "A.up" }, _events);

        // pressed outside every button, released over one
        _events.Clear();
        host.Runtime.Input.PointerDown(new Vector2(5, 5));
        host.Runtime.Input.PointerUp(host.HitPoint("B"));
        host.Frames();
        Assert.Empty(_events);
    }

    [Fact]
    public void A_button_hidden_while_pressed_does_not_click_but_its_release_is_delivered()
    {
        var host = Host();
        var a = host.HitPoint("A");
        host.Runtime.Input.PointerDown(a);
        host.Frames();
        // Hidden between press and release, so what the handler began on the press can still end:
        // "A.up" arrives, and only the click is lost.
        host.Find("A").SetActive(false);
        host.Runtime.Input.PointerUp(a);
        host.Frames();
        Assert.Equal(new[] { "A.down", "A.up" }, _events);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    [InlineData("hold")]
    public void A_button_that_is_not_interactable_does_not_click(string how)
    {
        var host = Host();
        var button = host.Get<Button>("A");
        button.keys = new[] { Key.H };
        button.interactable = false;
        switch (how)
        {
            // Unlike a hidden or covered button, a disabled one can still be clicked without an
            // exception. The click just has no effect.
            case "pointer": host.Click("A"); break;
            case "key": host.Tap(Key.H); break;
            case "hold": host.HoldButton("A"); host.Frames(); host.ReleaseButton("A"); host.Frames(); break;
        }
        // Only the click is ruled out. Whether the Pad still hears the press and release is left
        // open here.
        Assert.DoesNotContain("A.click", _events);
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void A_key_shortcut_presses_and_releases_its_button_exactly_as_the_pointer_does()
    {
        var host = Host();
        // Either key works the button. The first is held and released by hand to check the steps,
        // the second is tapped.
        host.Get<Button>("A").keys = new[] { Key.H, Key.Space };
        host.Get<Button>("Hidden").keys = new[] { Key.T };

        host.Hold(Key.H);
        host.Frames();
        Assert.Equal(new[] { "A.down" }, _events);
        Assert.Equal(ButtonState.Pressed, host.Get<Button>("A").State);
        host.Frames(5); // held: no repeat
        Assert.Single(_events);
        host.Release(Key.H);
        host.Frames();
        Assert.Equal(new[] { "A.down", "A.up", "A.click" }, _events);

        _events.Clear();
        host.Tap(Key.Space);
        host.Tap(Key.T); // its button is hidden
        host.Tap(Key.Q); // no button has it
        // Three keys were tapped but only Space has a shown button, so one set of events is
        // expected.
        Assert.Equal(new[] { "A.down", "A.up", "A.click" }, _events);
    }

    [Fact]
    public void A_key_shortcut_cannot_press_a_button_the_pointer_could_not_reach()
    {
        var host = Host();
        host.Get<Button>("Covered").keys = new[] { Key.Enter };
        // The shortcut obeys the same cover as the pointer. Without that, a key could work a
        // button behind an open dialog.
        host.Tap(Key.Enter);
        Assert.Empty(_events);

        host.Find("Cover").SetActive(false); // the dialog closes
        host.Tap(Key.Enter);
        Assert.Equal(new[] { "Covered.down", "Covered.up", "Covered.click" }, _events);
    }

    [Fact]
    public void HoldButton_presses_in_the_next_frame_and_ReleaseButton_releases_and_clicks()
    {
        var host = Host();
        host.HoldButton("B");
        // HoldButton only queues the press. The event comes with the next frame, so a caller has
        // to run one.
        Assert.Empty(_events);
        host.Frames();
        Assert.Equal(new[] { "B.down" }, _events);
        host.Frames(30);
        Assert.Equal(ButtonState.Pressed, host.Get<Button>("B").State);
        host.ReleaseButton("B");
        host.Frames();
        Assert.Equal(new[] { "B.down", "B.up", "B.click" }, _events);
        // Normal, where a release by the pointer leaves the button highlighted: this way of
        // holding leaves no hover behind.
        Assert.Equal(ButtonState.Normal, host.Get<Button>("B").State);

        Assert.Throws<InvalidOperationException>(() => host.HoldButton("Covered"));
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_frame_goes_on()
    {
        var host = Host();
        // Added after the listener that records the click, so "A.click" is written before this one
        // throws.
        host.Get<Button>("A").onClick.AddListener(() => throw new InvalidOperationException("missing panel"));
        host.Click("A");
        host.Click("A");
        // Two clicks fail in the same way but are logged once, and both are still recorded, so the
        // failure doesn't disable the button.
        Assert.Single(host.Log.Lines, l => l.Contains("missing panel"));
        Assert.Equal(2, _events.Count(e => e == "A.click"));
    }
}
