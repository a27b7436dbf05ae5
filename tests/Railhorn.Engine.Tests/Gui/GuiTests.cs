/*
 * Checks the immediate-mode GUI, where a behaviour's OnGUI runs several times in a frame: once for
 * each mouse event, then for layout, then for repaint. Panel sends the same calls in every pass
 * and writes down which pass it saw, so the tests can tell passes, recorded drawings and clicks
 * apart. Input is fed in between frames and handled by the next one. Drawings are read from the
 * command list left by the last frame.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.Gui;

public class GuiTests
{
    /// <summary>Draws a picture and a button every pass and writes each pass and each click.</summary>
    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// Has no usable default: Host sets it in the initializer, before the first pass can write
        /// to it.
        /// </summary>
        public List<string> Events = null!;
        public string Id = "";
        public int Depth;
        /// <summary>
        /// Position and then size, so it covers 100 to 300 across and 100 to 150 down; the click
        /// rows below rely on these edges.
        /// </summary>
        public UiRect ButtonRect = new(100, 100, 200, 50);
        public string Label = "Play";

        public override void OnGUI()
        {
            var gui = Engine.Gui;
            Events.Add($"{Id}:{gui.CurrentEvent}");
            // Depth and tint are set before the drawing calls because each command records the
            // values in force when it is made.
            gui.depth = Depth;
            gui.color = new Vector4(1, 0, 0, 1);
            gui.DrawTexture(new UiRect(0, 0, 10, 10), Engine.Assets.Get<Texture>(Id));
            if (gui.Button(ButtonRect, Label)) Events.Add($"{Id}:click in {gui.CurrentEvent}");
        }
    }

    private readonly List<string> _events = new();

    private HeadlessHost Host(params (string id, int depth)[] panels)
    {
        var host = TestScenes.Host(rt =>
        {
            // The id doubles as texture name and button label, so a recorded command can be traced
            // to its panel.
            foreach (var (id, depth) in panels)
                rt.CreateObject(id).AddComponent(new Panel { Events = _events, Id = id, Depth = depth, Label = id });
        });
        host.Frames();
        _events.Clear();
        return host;
    }

    [Fact]
    public void Each_frame_has_a_layout_and_a_repaint_pass_plus_one_pass_per_mouse_event()
    {
        var host = Host(("a", 0));
        host.Frames();
        Assert.Equal(new[] { "a:Layout", "a:Repaint" }, _events);
        Assert.Equal(2, host.Runtime.Gui.PassesLastFrame);

        _events.Clear();
        // Both points lie outside the button, so these events add passes but no click: two mouse
        // passes plus layout and repaint make 4.
        host.Runtime.Input.PointerDown(new Vector2(5, 5));
        host.Runtime.Input.PointerUp(new Vector2(6, 6));
        host.Frames();
        Assert.Equal(new[] { "a:MouseDown", "a:MouseUp", "a:Layout", "a:Repaint" }, _events);
        Assert.Equal(4, host.Runtime.Gui.PassesLastFrame);
    }

    [Fact]
    public void Only_the_repaint_pass_records_drawings_with_the_tint_and_depth_of_the_moment()
    {
        var host = Host(("a", 3));
        host.Runtime.Input.PointerDown(new Vector2(5, 5));
        host.Frames();

        var commands = host.Runtime.Gui.Commands;
        // The press causes a third pass, yet there are just two commands, one for each drawing
        // call in the repaint.
        Assert.Equal(new[] { GuiCommandKind.Texture, GuiCommandKind.Button }, commands.Select(c => c.Kind));
        Assert.All(commands, c => Assert.Equal(new Vector4(1, 0, 0, 1), c.Tint));
        Assert.All(commands, c => Assert.Equal(3, c.Depth));
        Assert.Equal("a", commands[0].Texture!.Name);
    }

    [Fact]
    public void Lower_depth_is_in_front_so_it_is_drawn_later_and_equal_depths_keep_call_order()
    {
        var host = Host(("front", -1), ("back", 5), ("middle1", 2), ("middle2", 2));
        host.Frames();
        var order = host.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture).Select(c => c.Texture!.Name);
        // Sorted from the highest depth to the lowest: 5, 2, 2, -1. The two equal depths stay in
        // the order in which the panels were called.
        Assert.Equal(new[] { "back", "middle1", "middle2", "front" }, order);
    }

    [Theory]
    [InlineData(150, 120, 150, 120, true)]
    [InlineData(150, 120, 500, 500, false)]   // released outside
    [InlineData(500, 500, 150, 120, false)]   // pressed outside
    [InlineData(110, 110, 290, 140, true)]    // moved within
    public void A_button_clicks_only_on_a_release_inside_it_that_was_pressed_inside_it(float dx, float dy, float ux, float uy, bool clicks)
    {
        var host = Host(("a", 0));
        host.Runtime.Input.PointerDown(new Vector2(dx, dy));
        // Press and release fall in separate frames, so the button has to remember across frames
        // where the press began.
        host.Frames();
        host.Runtime.Input.PointerUp(new Vector2(ux, uy));
        host.Frames();

        var clicksSeen = _events.Where(e => e.Contains("click")).ToList();
        Assert.Equal(clicks ? new[] { "a:click in MouseUp" } : Array.Empty<string>(), clicksSeen);
    }

    [Fact]
    public void ClickGui_clicks_a_drawn_button_by_its_label()
    {
        var host = Host(("Play", 0), ("Quit", 0));
        // Both panels start with the same rectangle. Moving this one keeps a click on it from also
        // landing on "Play", and the frame that follows draws it at its new place.
        host.Runtime.Find("Quit")!.GetComponent<Panel>()!.ButtonRect = new UiRect(400, 100, 200, 50);
        host.Frames();
        _events.Clear();

        host.ClickGui("Quit");
        Assert.Equal(new[] { "Quit:click in MouseUp" }, _events.Where(e => e.Contains("click")));
        Assert.Throws<InvalidOperationException>(() => host.ClickGui("Settings"));
    }

    [Fact]
    public void A_hidden_behaviour_gets_no_passes()
    {
        var host = Host(("a", 0), ("b", 0));
        host.Runtime.Find("b")!.SetActive(false);
        host.Frames();
        Assert.Equal(new[] { "a:Layout", "a:Repaint" }, _events);
    }
}
