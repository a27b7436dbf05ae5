/*
 * Runs a headless host with an overlay on top and checks what stops and what carries on while the
 * overlay covers the game. Cover records the real time and the input it receives, and the tests
 * compare that with the probe's updates, the game clock and the button's clicks. Covering can be
 * switched between frames, so one test sees the game before, during and after. The second test
 * follows a preference written by the overlay to the disk.
 */
using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Tests.Hosting;

public class OverlayTests
{
    /// <summary>A full-screen layer that counts its own real time and the input it was given.</summary>
    private sealed class Cover : IOverlay
    {
        public bool Covering { get; set; }
        public float RealTime;
        public readonly List<string> Input = new();
        public Action<Runtime>? OnInput;
        public void Tick(Runtime runtime, float realDelta) => RealTime += realDelta;
        public void HandleInput(Runtime runtime, InputState input)
        {
            // The hook runs before the input is recorded and whether or not there is any.
            OnInput?.Invoke(runtime);
            foreach (var e in input.PointerEvents) Input.Add($"{e.Kind} {e.Position.X},{e.Position.Y}");
            // GetKeyDown is true only in the frame the key goes down, so a key held for 60 frames
            // is listed once.
            if (input.GetKeyDown(Key.Escape)) Input.Add("escape");
        }
        public void Draw(Runtime runtime, List<GuiCommand> into) { }
    }

    [Fact]
    public void While_an_overlay_covers_no_behaviour_runs_game_time_stands_and_input_goes_to_the_overlay()
    {
        var events = new List<string>();
        Probe p = null!;
        var host = TestScenes.Host(rt =>
        {
            p = rt.Probe("p", events);
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = rt.CreateObject("Btn", canvas.transform);
            b.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 400);
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => events.Add("Btn.click"));
        });
        host.Frames();
        // 0.1 s is about 6 frames of 1/60 s. Only 2 run before the cover goes up, so the request
        // is still waiting when game time stops.
        p.Invoke("Ping", 0.1f);
        var cover = new Cover();
        host.Runtime.Overlays.Add(cover);
        host.Frames(2);
        Assert.Equal(3, p.Updates);

        cover.Covering = true;
        double time = host.Runtime.Clock.Time;
        host.Runtime.Input.PointerDown(new Vector2(960, 540));
        host.Runtime.Input.PointerUp(new Vector2(960, 540));
        host.Hold(Key.Escape);
        host.Frames(60);

        Assert.Equal(3, p.Updates);
        Assert.Equal(time, host.Runtime.Clock.Time);
        Assert.True(host.Runtime.IsSuspended);
        Assert.Equal(new[] { "Down 960,540", "Up 960,540", "escape" }, cover.Input);
        Assert.DoesNotContain(events, e => e.Contains("Ping") || e == "Btn.click");
        // The 2 uncovered frames count as well as the 60 covered ones: an overlay is ticked with
        // real time either way.
        Assert.Equal(62 / 60f, cover.RealTime, 1e-4f);

        cover.Covering = false;
        host.Frames(10);
        // 3 updates from before plus 10 now; the 60 covered frames are not made up for.
        Assert.Equal(13, p.Updates);
        Assert.Contains(events, e => e.StartsWith("p.Ping"));
        Assert.False(host.Runtime.Input.BackPressed); // the escape went to the overlay, not to the game
        // Still no click after uncovering, so input given to the overlay is not replayed to the
        // game.
        Assert.DoesNotContain("Btn.click", events);
    }

    [Fact]
    public void A_write_made_by_an_overlay_while_it_covers_reaches_the_disk_at_the_end_of_that_frame()
    {
        using var dir = TempDir.Create();
        var host = TestScenes.Host(_ => { }, Railhorn.Engine.Storage.PreferencesStore.Open(dir.Path));
        var cover = new Cover { Covering = true };
        cover.OnInput = rt => rt.Prefs.SetInt("Score", 200);
        host.Runtime.Overlays.Add(cover);
        host.Runtime.Input.PointerDown(new Vector2(1, 1));
        // Nothing calls Flush here. The host has to save at the end of the frame even though the
        // game itself is suspended.
        host.Frames();

        Assert.Equal(200, Railhorn.Engine.Storage.PreferencesStore.Open(dir.Path).GetInt("Score"));
    }
}
