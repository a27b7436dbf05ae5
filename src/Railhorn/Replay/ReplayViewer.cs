using System.Globalization;
using System.Numerics;
using Railhorn.Desktop.Hosting;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Game.Replay;
using Railhorn.Game.Train;
using Raylib_cs;

namespace Railhorn.Desktop.Replay;

/// <summary>
/// Plays a recorded run in the open window, in a world of its own, with the level's cameras: pause, 0.5× to
/// 4×, a progress bar to seek on (seeking plays the run again from its start without drawing, as fast as it
/// goes), and the camera view switched while watching. The game's own world waits untouched meanwhile.
/// Replays are silent. The driving controls are not drawn over the run; they stay live for its recorded clicks.
/// </summary>
public sealed class ReplayViewer : IFrameRenderer
{
    /// <summary>
    /// Speed indexes this array and SpeedLabels alike, and the number keys 1 to 4 map straight onto
    /// it, so a change in length or order has to be made in all of these.
    /// </summary>
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f };
    private static readonly string[] SpeedLabels = { "0.5\u00d7", "1\u00d7", "2\u00d7", "4\u00d7" };
    private const float SeekStep = 5f;
    // a slow machine would fall ever further behind at 4x: at most this many game frames per shown one
    private const int MaxStepsPerFrame = 8;

    private readonly ReplayRun _run;
    private readonly ISceneSource _source;
    private readonly IFrameRenderer _renderer;
    private readonly double[] _timeAt;
    private readonly List<GuiCommand> _bar = new();
    private readonly WatchingVeil _veil = new();
    private ReplayPlayer? _player;
    private double _owed;
    private bool _dragging;

    public ReplayViewer(ReplayRun run, ISceneSource source, IFrameRenderer renderer)
    {
        _run = run;
        _source = source;
        _renderer = renderer;
        _timeAt = new double[run.FrameCount + 1];
        for (int i = 0; i < run.FrameCount; i++) _timeAt[i + 1] = _timeAt[i] + run.Deltas[i];
    }

    /// <summary>Index into <see cref="Speeds"/>.</summary>
    public int Speed { get; set; } = 1;
    public bool Paused { get; set; }

    /// <summary>
    /// Runs until the player leaves (Escape, Backspace) or <paramref name="afterFrame"/> says stop; the frame
    /// time is fixed at 1/60 s when <paramref name="fixedStep"/>. True when the window was closed or stopped.
    /// </summary>
    public bool Play(Func<long, bool> afterFrame, bool fixedStep)
    {
        using var player = _player = new ReplayPlayer(_run, _source);
        var pacer = new FramePacer(DesktopHost.TargetFramesPerSecond);
        long shown = 0;
        try
        {
            while (!Hosting.CloseSignals.WindowShouldClose())
            {
                float dt = fixedStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, DesktopHost.MaxFrameTime);
                var rt = player.Runtime;
                rt.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
                rt.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
                if (Controls()) return false;

                Raylib.BeginDrawing();
                DesktopHost.BeginScreenSpace(rt.ScreenWidth, rt.ScreenHeight);
                Advance(dt);
                DrawBar();
                shown++;
                bool stop = afterFrame(shown);
                Raylib.EndDrawing();
                pacer.Wait();
                if (stop) return true;
            }
            return true;
        }
        finally { _player = null; }
    }

    private ReplayPlayer Player => _player!;

    /// <summary>The game frames owed by the time shown, played now; the last one drawn.</summary>
    private void Advance(float dt)
    {
        var p = Player;
        int steps = 0;
        if (!Paused && !p.Ended)
        {
            _owed += dt * Speeds[Speed];
            int frame = p.Frame;
            while (frame + steps < _run.FrameCount && _owed >= _run.Deltas[frame + steps] && steps < MaxStepsPerFrame)
            {
                _owed -= _run.Deltas[frame + steps];
                steps++;
            }
            if (steps == MaxStepsPerFrame) _owed = 0;
        }
        else _owed = 0;
        for (int i = 0; i < steps; i++) p.Step(i == steps - 1 ? this : null);
        if (steps > 0) return;
        // nothing to play this time: show the last frame again
        DrawScene(p.Runtime);
        DrawGui(p.Runtime, p.Runtime.Gui.Commands);
    }

    // the world's frame with its controls veiled, their colours back before its next update
    public void DrawScene(Runtime runtime)
    {
        _veil.Drop(runtime);
        _renderer.DrawScene(runtime);
    }

    public void DrawGui(Runtime runtime, IReadOnlyList<GuiCommand> commands)
    {
        _renderer.DrawGui(runtime, commands);
        _veil.Lift();
    }

    /// <summary>The viewer's keys and its bar; true when the player leaves.</summary>
    private bool Controls()
    {
        // from the queue of keys that went down: a tap shorter than a frame shows only there
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.Escape or KeyboardKey.Backspace: return true;
                case KeyboardKey.Space or KeyboardKey.P: Paused = !Paused; break;
                // Subtracting the enum values gives the index: key 3 is 2, which is 2×.
                case >= KeyboardKey.One and <= KeyboardKey.Four: Speed = k - KeyboardKey.One; break;
                case KeyboardKey.Left: SeekSeconds(Now - SeekStep); break;
                case KeyboardKey.Right: SeekSeconds(Now + SeekStep); break;
                case KeyboardKey.Home: Seek(0); break;
                case KeyboardKey.End: Seek(_run.FrameCount); break;
                case KeyboardKey.C: NextView(); break;
            }
        }

        var layout = Layout(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The layout is in render pixels while the mouse is reported in window units, so the
        // position is scaled before any hit test.
        var m = Raylib.GetMousePosition() * MouseScale();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // The hit area reaches 12 units above and below the 14 unit track, 38 in all, to make
            // it easier to grab.
            if (new UiRect(layout.Track.X, layout.Track.Y - 12 * layout.Scale, layout.Track.Width, layout.Track.Height + 24 * layout.Scale).Contains(m)) _dragging = true;
            else if (layout.PlayPause.Contains(m)) Paused = !Paused;
            else if (layout.View.Contains(m)) NextView();
            else
                for (int i = 0; i < Speeds.Length; i++)
                    if (layout.Speed(i).Contains(m)) Speed = i;
        }
        if (!Raylib.IsMouseButtonDown(MouseButton.Left)) _dragging = false;
        if (_dragging)
        {
            float f = Math.Clamp((m.X - layout.Track.X) / Math.Max(layout.Track.Width, 1f), 0f, 1f);
            int target = (int)MathF.Round(f * _run.FrameCount);
            // A seek plays the run again from its start, so a pointer held still must not trigger
            // one on each pass.
            if (target != Player.Frame) Seek(target);
        }
        return false;
    }

    /// <summary>
    /// On a display where 800 window units are 1600 pixels this gives 2; a zero window size gives 1
    /// instead of a division by zero.
    /// </summary>
    private static Vector2 MouseScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        return new Vector2(sw > 0 ? Raylib.GetRenderWidth() / (float)sw : 1f, sh > 0 ? Raylib.GetRenderHeight() / (float)sh : 1f);
    }

    /// <summary>
    /// Does nothing when the scene has no follow camera.
    /// </summary>
    private void NextView() => Player.Runtime.FindFirst<TrainFollowCamera>()?.NextView();

    private double Now => _timeAt[Player.Frame];

    /// <summary>
    /// When no frame starts exactly at t, BinarySearch returns the complement of the next larger
    /// entry, so the seek rounds up: with starts 0, 0.02, 0.04, a t of 0.03 goes to frame 2. The
    /// clamp keeps the index within the run.
    /// </summary>
    private void SeekSeconds(double t)
    {
        int i = Array.BinarySearch(_timeAt, Math.Clamp(t, 0, _timeAt[^1]));
        Seek(i >= 0 ? i : ~i);
    }

    private void Seek(int frame)
    {
        Player.SeekTo(frame);
        // Time owed at the old position must not be played at the new one.
        _owed = 0;
    }

    // ---------------------------------------------------------------- the bar

    private static ReplayBarLayout Layout(int w, int h) => ReplayBarLayout.For(w, h);

    private void DrawBar()
    {
        var rt = Player.Runtime;
        var l = Layout(rt.ScreenWidth, rt.ScreenHeight);
        float s = l.Scale;
        _bar.Clear();
        var white = Vector4.One;
        Add(GuiCommandKind.Rect, l.Strip, new Vector4(0.02f, 0.03f, 0.05f, 0.72f));
        Add(GuiCommandKind.Rect, l.Track, new Vector4(1f, 1f, 1f, 0.22f), radius: 7 * s);
        float f = _run.FrameCount == 0 ? 1f : Player.Frame / (float)_run.FrameCount;
        Add(GuiCommandKind.Rect, new UiRect(l.Track.X, l.Track.Y, l.Track.Width * f, l.Track.Height), new Vector4(0.36f, 0.7f, 1f, 1f), radius: 7 * s);
        Add(GuiCommandKind.Rect, new UiRect(l.Track.X + l.Track.Width * f - 11 * s, l.Track.Y - 7 * s, 22 * s, 28 * s), white, radius: 8 * s);
        Add(GuiCommandKind.Button, l.PlayPause, white, Paused || Player.Ended ? "Play" : "Pause");
        Add(GuiCommandKind.Button, l.View, white, "View");
        Add(GuiCommandKind.Text, l.Time, white, Clock(Now) + " / " + Clock(_timeAt[^1]), 30 * s);
        // the speedometer is veiled with the controls: the speed is read out here instead
        Add(GuiCommandKind.Text, l.TrainSpeed, new Vector4(0.79f, 0.83f, 0.88f, 1f), SpeedText(rt), 30 * s);
        for (int i = 0; i < Speeds.Length; i++)
            Add(GuiCommandKind.Button, l.Speed(i), i == Speed ? new Vector4(1f, 0.85f, 0.35f, 1f) : new Vector4(1f, 1f, 1f, 0.7f), SpeedLabels[i]);
        var state = Player.Ended ? "end: " + _run.End : Paused ? "paused" : SpeedLabels[Speed];
        Add(GuiCommandKind.Rect, l.TitlePlate, new Vector4(0.02f, 0.03f, 0.05f, 0.6f), radius: 16 * s);
        Add(GuiCommandKind.Text, l.Title, white, "Replay \u00b7 " + Title(rt) + " \u00b7 " + state, 28 * s);
        _renderer.DrawGui(rt, _bar);
    }

    private Runtime? _titleOf;
    private string _title = "";

    /// <summary>The level's name as its briefing gives it; the scene's id where it has none.</summary>
    private string Title(Runtime rt)
    {
        if (_titleOf == rt) return _title;
        var briefing = rt.Find("Hud/LevelDescription/Panel/Title")?.GetComponent<Text>()?.text;
        if (string.IsNullOrWhiteSpace(briefing)) return _run.Scene; // not built yet: ask again next frame
        _titleOf = rt;
        _title = briefing;
        return _title;
    }

    private static string SpeedText(Runtime rt)
    {
        var speed = rt.Find("Hud/Controls/Speedometer/Speed")?.GetComponent<Text>()?.text;
        var unit = rt.Find("Hud/Controls/Speedometer/Unit")?.GetComponent<Text>()?.text;
        return string.IsNullOrEmpty(speed) ? "" : speed + " " + unit;
    }

    /// <summary>
    /// Passes the count of commands already in _bar, so numbers rise in drawing order from 0 after
    /// each Clear.
    /// </summary>
    private void Add(GuiCommandKind kind, UiRect rect, Vector4 tint, string? label = null, float fontSize = 0f, float radius = 0f) =>
        _bar.Add(new GuiCommand(kind, rect, tint, 0, null, label, false, _bar.Count, radius, fontSize));

    /// <summary>
    /// 75.5 seconds reads 1:15.5, with a point in whatever culture the machine uses.
    /// </summary>
    private static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{seconds % 60:00.0}");
}
