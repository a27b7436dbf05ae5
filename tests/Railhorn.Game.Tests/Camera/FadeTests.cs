/*
 * Runs FadeOutCamera in a headless host and checks its opacity, its turn from darkening to
 * clearing and the texture commands it records. Shown loads a scene with the fade already active,
 * a test then sets fadeDir, fadeIn and alpha, and Frames lets the GUI passes act on them. The
 * opacity is a static field, so it outlives the fade object being switched off, and the station
 * test depends on that. The last two tests reach the same fade through station stops and crashes
 * instead of setting it up directly.
 */
using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Camera;
using Railhorn.Game.Tests.Track;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Camera;

public class FadeTests
{
    /// <summary>
    /// Length of one host frame in seconds. The expected opacities are worked out from it, so it
    /// must match the step the host advances by.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static (HeadlessHost host, FadeOutCamera fade) Shown()
    {
        var host = EventScene.Load(s => s.FadeCamera(active: true));
        return (host, host.Component<FadeOutCamera>());
    }

    /// <summary>
    /// Keeps the texture commands in the order they were recorded, so index 1 is the later drawing.
    /// </summary>
    private static GuiCommand[] Draws(HeadlessHost host) =>
        host.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture).ToArray();

    [Theory]
    // start opacity, direction, fadeIn, change per pass over dt, mouse events in the frame
    [InlineData(0.2f, -1f, false, 0.15f, 0)] // first darkening
    [InlineData(0.2f, -1f, false, 0.15f, 2)]
    [InlineData(0.8f, 1f, true, -0.2f, 0)] // clearing after the turn
    [InlineData(0.8f, 1f, true, -0.2f, 1)]
    [InlineData(0.2f, -1f, true, 0.2f, 0)] // darkening once fadeIn is set
    [InlineData(0.2f, -1f, true, 0.2f, 2)]
    public void The_opacity_moves_per_gui_pass(float start, float dir, bool fadeIn, float perPass, int mouseEvents)
    {
        var (host, fade) = Shown();
        fade.fadeDir = dir;
        fade.fadeIn = fadeIn;
        FadeOutCamera.alpha = start;
        // Press and release are both queued before the single Frames call, so they land in the
        // same frame and each adds a GUI pass.
        if (mouseEvents > 0) host.Runtime.Input.PointerDown(new Vector2(10, 10));
        if (mouseEvents > 1) host.Runtime.Input.PointerUp(new Vector2(10, 10));
        host.Frames();

        int passes = host.Runtime.Gui.PassesLastFrame;
        // Two passes run without input, and each mouse event adds one. With two events the first
        // darkening makes four passes: 0.2 + 4 * 0.15 / 60 = 0.21.
        Assert.Equal(2 + mouseEvents, passes);
        Assert.Equal(start + passes * perPass * Dt, FadeOutCamera.alpha, 5);
        // the repaint pass draws once, or twice once the clearing step runs
        Assert.Equal(fadeIn ? 2 : 1, Draws(host).Length);
    }

    [Theory]
    // start opacity, time scale, turns
    [InlineData(1f, 0f, true)]
    [InlineData(0.99999f, 0f, false)]
    [InlineData(0.999f, 1f, true)] // darkening stops exactly at 1
    public void The_turn_comes_only_at_exactly_1(float start, float timeScale, bool turns)
    {
        var (host, fade) = Shown();
        // At scale 0 the opacity cannot move, so the value compared with 1 is the start value
        // itself. At scale 1 a pass adds 0.0025, which would carry 0.999 past 1, so the turn shows
        // that the value is held at 1.
        host.Runtime.Clock.TimeScale = timeScale;
        FadeOutCamera.alpha = start;
        host.Frames();

        Assert.Equal(turns, fade.fadeIn);
        Assert.Equal(turns ? 1f : -1f, fade.fadeDir);
        Assert.Equal(turns ? 2 : 1, Draws(host).Length);
        // Checked only while time stands still, because in the running row the clearing that
        // follows the turn has already lowered the opacity again.
        if (timeScale == 0f) Assert.Equal(start, FadeOutCamera.alpha);
    }

    [Fact]
    public void The_clearing_step_draws_over_the_whole_screen_a_second_time_in_front()
    {
        var (host, fade) = Shown();
        fade.fadeIn = true;
        fade.fadeDir = 1f;
        FadeOutCamera.alpha = 0.5f;
        host.Frames();

        var draws = Draws(host);
        Assert.Equal(2, draws.Length);
        var screen = new Engine.UI.UiRect(0, 0, 1920, 1080);
        Assert.All(draws, d =>
        {
            Assert.Equal(screen, d.Rect);
            Assert.Equal(-1000, d.Depth);
            Assert.Equal("white", d.Texture!.Name);
            // Zero red, green and blue turn the white texture black, leaving only the tint's W to
            // carry the opacity.
            Assert.Equal(Vector3.Zero, new Vector3(d.Tint.X, d.Tint.Y, d.Tint.Z));
        });
        // the second drawing holds the opacity after the clearing step, and is drawn last
        Assert.Equal(FadeOutCamera.alpha, draws[1].Tint.W, 6);
        // The clearing step runs between the two drawings of the repaint pass, so the first still
        // holds the higher opacity.
        Assert.True(draws[0].Tint.W > draws[1].Tint.W);
    }

    [Fact]
    public void A_stop_darkens_from_clear_to_black_then_clears_and_the_next_stop_starts_where_it_left()
    {
        var host = EventScene.Load(s =>
        {
            s.Manager();
            // Both stations share this one fade, which starts inactive; reaching a station is what
            // switches it on.
            var fade = s.FadeCamera();
            s.Add<StationPoint>(s.Zone("Station", Vector3.Zero), p => p.fadeCamera = fade.gameObject);
            s.Add<StationPoint>(s.Zone("Station2", new Vector3(0, 0, 50)), p => p.fadeCamera = fade.gameObject);
            s.Train();
        });
        host.Frames();
        var fadeObj = host.Find("FadeCamera");
        var fade = fadeObj.GetComponent<FadeOutCamera>()!;
        host.Find("Train").transform.position = Vector3.Zero;
        host.RunUntil(() => fadeObj.activeSelf);
        var w = new Watch(host);

        // 2 passes a frame at 0.15 per second each: black after 1 / 0.3 s, when it turns
        var rising = new List<float> { FadeOutCamera.alpha };
        // The condition doubles as a recorder, adding the opacity each time it is evaluated,
        // including the time that ends the wait.
        host.RunUntil(() => { rising.Add(FadeOutCamera.alpha); return fade.fadeIn; });
        Assert.Equal(0f, rising[0]);
        rising.RemoveAt(rising.Count - 1); // the turning frame already cleared a little
        // Comparing the list with its sorted copy proves that the opacity never fell while
        // darkening; equal neighbours are allowed.
        Assert.Equal(rising.Order(), rising);
        Assert.InRange(w.Game, 3.33, 3.36);
        var falling = new List<float>();
        host.RunUntil(() => { falling.Add(FadeOutCamera.alpha); return !fadeObj.activeSelf; });
        Assert.Equal(falling.OrderDescending(), falling);
        // fadeIn stays set after the stop, and that is why the next darkening runs at 0.2 per pass
        // instead of 0.15.
        Assert.True(fade.fadeIn);
        float left = FadeOutCamera.alpha;
        Assert.InRange(left, 0.72f, 0.76f); // about 0.65 s of clearing at 0.4 per second

        host.Seconds(1f);
        // With the fade object inactive no pass changes the opacity, so a second later it is still
        // the same.
        Assert.Equal(left, FadeOutCamera.alpha);

        // the next stop darkens from there, faster now
        host.Find("Train").transform.position = new Vector3(0, 0, 50);
        host.RunUntil(() => fadeObj.activeSelf);
        host.Frames();
        // Two frames have darkened by now, the one that switched the fade on and the one after it,
        // with two passes each: 4 * 0.2 / 60, about 0.0133 above the value left.
        Assert.Equal(left + 2 * 0.2f * Dt * 2, FadeOutCamera.alpha, 4);
    }

    [Theory]
    [InlineData("CrashZone", "Train")]
    [InlineData("BlastZone", "CrossingTrain")]
    public void A_crash_clears_a_running_fade_so_the_crash_picture_shows(string zone, string mover)
    {
        var host = EventScene.Load(s =>
        {
            var manager = s.Manager().gameObject;
            // Both crash components show the same picture, so one check serves both rows.
            var crash = s.Object("CrashImage", active: false);
            s.FadeCamera(active: true);
            s.Add<TrainCrash>(s.Zone("CrashZone", new Vector3(0, 0, 0)), c => { c.gameManager = manager; c.crashImage = crash; });
            s.Add<Trainblast>(s.Zone("BlastZone", new Vector3(100, 0, 0)), b =>
            {
                b.gameManager = manager;
                b.BlastEffect = s.Object("BlastEffect", active: false);
                b.crossingTrain = s.Object("CrossingTrainBody");
                b.crashImage = crash;
            });
            s.Train();
            s.Mover("CrossingTrain", "CrossingTrain");
        });
        FadeOutCamera.alpha = 0.7f;
        // Ten frames bring the opacity to about 0.75, far from the 0.005 expected after the crash,
        // so the last check can only pass if it was reset.
        host.Frames(10);

        host.Find(mover).transform.position = host.Find(zone).transform.position;
        host.Frames();
        Assert.True(host.Find("CrashImage").activeSelf);
        // reset to 0 before this frame's passes, which darken it from clear again
        Assert.Equal(2 * 0.15f * Dt, FadeOutCamera.alpha, 5);
    }
}
