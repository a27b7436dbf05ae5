/*
 * Checks both ends of input recording: what an IInputRecorder is told, and how an IUiPlayback
 * takes over pressing buttons. Scene builds two buttons, Go with the shortcut W and Far with none,
 * and collects the names of those clicked. Ear writes all its callbacks into one list, so the
 * order between raw input, frames and UI actions is checked too. Presses drives the UI directly
 * with PressDown and Release.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Tests.Input;

/// <summary>What a recorder hears at the input boundary, and a playback standing in for the UI's routing.</summary>
public class InputRecorderTests
{
    private sealed class Ear : IInputRecorder
    {
        public readonly List<string> Heard = new();
        public void Key(Key key, bool down) => Heard.Add($"{key} {(down ? "down" : "up")}");
        public void Pointer(PointerEvent e) => Heard.Add($"pointer {e.Kind}");
        public void FrameStarting(float realDelta) => Heard.Add("frame");
        public void FrameCovered() => Heard.Add("covered");
        public void Ui(GameObject element, UiAction action) => Heard.Add($"{element.name} {action}");
    }

    /// <summary>
    /// Clicks Target once, with press and release in the same Apply, then clears it so that later
    /// frames do nothing. With no Target it presses nothing, whatever input is waiting.
    /// </summary>
    private sealed class Presses : IUiPlayback
    {
        public GameObject? Target;
        public void Apply(UiSystem ui)
        {
            if (Target == null) return;
            ui.PressDown(Target);
            // Releasing with over set to true ends the press on the element itself, which makes it
            // a click.
            ui.Release(Target, over: true);
            Target = null;
        }
    }

    private sealed class Cover : IOverlay
    {
        public bool Covering { get; set; }
        public void Tick(Runtime runtime, float realDelta) { }
        public void HandleInput(Runtime runtime, InputState input) { }
        public void Draw(Runtime runtime, List<Engine.Gui.GuiCommand> into) { }
    }

    private static (HeadlessHost host, List<string> clicks) Scene()
    {
        var clicks = new List<string>();
        var host = TestScenes.Host(rt =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            foreach (var (name, x, key) in new[] { ("Go", -300f, Key.W), ("Far", 300f, Key.None) })
            {
                var go = rt.CreateObject(name, canvas.transform);
                go.AddComponent<RectTransform>().anchoredPosition = new Vector2(x, 0);
                go.AddComponent<Image>();
                var b = go.AddComponent<Button>();
                // Far keeps the button's default keys, so only the pointer or a playback presses
                // it in these tests.
                if (key != Key.None) b.keys = new[] { key };
                b.onClick.AddListener(() => clicks.Add(name));
            }
        });
        // This frame runs before a test attaches its recorder or playback, so it is missing from
        // what they hear.
        host.Frames();
        return (host, clicks);
    }

    [Fact]
    public void The_recorder_hears_keys_pointer_events_frames_covered_frames_and_what_the_UI_pressed_in_order()
    {
        var (host, _) = Scene();
        var ear = new Ear();
        host.Runtime.Input.Recorder = ear;
        var cover = new Cover();
        host.Runtime.Overlays.Add(cover);

        // Tap spreads down and up over two frames, while Click puts both pointer events before a
        // single frame. That is why Go's press and release have a frame between them in the
        // expected list and Far's do not.
        host.Tap(Key.W);
        host.Click("Far");
        // a press dragged off its button lets go elsewhere: no click
        var at = host.HitPoint("Far");
        host.Runtime.Input.PointerDown(at);
        host.Frames();
        host.Runtime.Input.PointerUp(new Vector2(5, 5));
        host.Frames();
        cover.Covering = true;
        // The key itself is still heard under a cover, but the frame is reported as covered
        // instead of starting.
        host.Hold(Key.Escape);
        host.Frames();
        // a key already held is not heard again
        host.Hold(Key.Escape);

        Assert.Equal(new[]
        {
            "W down", "frame", "Go Press", "W up", "frame", "Go Release",
            "pointer Down", "pointer Up", "frame", "Far Press", "Far Release",
            "pointer Down", "frame", "Far Press", "pointer Up", "frame", "Far ReleaseOutside",
            "Escape down", "covered",
        }, ear.Heard);
    }

    [Fact]
    public void A_playback_presses_in_place_of_the_pointer_and_the_key_shortcuts()
    {
        var (host, clicks) = Scene();
        var playback = new Presses();
        host.Runtime.Ui.Playback = playback;

        // Without a playback either of these would click Go. An empty list shows that the playback
        // replaces both routes.
        host.Tap(Key.W);
        host.Click("Go");
        Assert.Empty(clicks);

        playback.Target = host.Find("Far");
        host.Frames();
        Assert.Equal(new[] { "Far" }, clicks);
    }
}
