using Railhorn.Engine.Core;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Replay;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Hud;

/// <summary>
/// Every HUD element and panel in a place of its own: each state a level can show at once, at every window size
/// and interface scale, with nothing lying on anything else and nothing off the window.
/// </summary>
public class HudLayoutTests
{
    private static readonly (int W, int H)[] Windows = [(640, 360), (1280, 720), (1920, 1080), (2560, 1440)];

    // no level has two prompts at once; each is shown with everything else the driving can show with it
    private static readonly string[] Prompts = ["Hud/Controls/HornPrompt", "Hud/Controls/StopTraffic", "Hud/Controls/CrossingWarning/Banner"];
    private static readonly string[] WithEveryPrompt =
        ["Hud/Controls/Turn", "Hud/Controls/TrackStrip/Cue", "Hud/Controls/TrackStrip/Guide/Panel", "Hud/StopGrade/Panel"];
    // each panel with every button it can offer (watching the run back needs a recording)
    private static readonly string[][] Panels =
        [["Hud/PauseDialog"], ["Hud/LevelComplete", "Hud/LevelComplete/Panel/WatchReplay"], ["Hud/LevelFailed", "Hud/LevelFailed/WatchReplay"], ["Hud/LevelDescription"]];

    [Theory]
    [InlineData(75, 100)]
    public void Every_state_of_the_hud_keeps_each_element_in_a_slot_of_its_own_at_every_size_and_scale(params int[] scales) => Check(scales);

    // a 16:9 window at these scales is too short for the centre column above the controls' rows: the
    // driving controls stop growing where they would meet it
    [Fact]
    public void Every_state_keeps_its_slot_at_the_large_interface_scales() => Check(125, 150);

    /// <summary>The run as the replay viewer draws it: its controls veiled, its bar and title over the rest.</summary>
    private static void WatchedBack(LevelRun run, GameObject[] bar, string at, List<string> faults)
    {
        var veil = new WatchingVeil();
        veil.Drop(run.Runtime);
        var slots = ScreenSlots.Of(run.Runtime);
        var l = ReplayBarLayout.For(run.Runtime.ScreenWidth, run.Runtime.ScreenHeight);
        UiRect[] rects = [l.Strip, l.Track, l.PlayPause, l.View, l.Time, l.TrainSpeed, l.Speed(0), l.Speed(1), l.Speed(2), l.Speed(3), l.TitlePlate];
        for (int i = 0; i < bar.Length; i++) slots.Add(bar[i], rects[i]);
        slots.Faults(at, faults);
        veil.Lift();
    }

    private static GameObject[] ReplayBar(LevelRun run)
    {
        var strip = run.Runtime.CreateObject("ReplayBar");
        var parts = new[] { "Track", "PlayPause", "View", "Time", "Speed", "0.5x", "1x", "2x", "4x" }
            .Select(n => run.Runtime.CreateObject(n, strip.transform)).ToArray();
        return [strip, .. parts, run.Runtime.CreateObject("ReplayTitle")];
    }

    private static void Check(params int[] scales)
    {
        var run = LevelRun.Start("level1", 1, driver: null);
        var settings = GameSettings.For(run.Runtime);
        SettingsScreen.For(run.Runtime);
        run.Host.Tap(Key.Enter);
        run.Host.Seconds(6f);
        Assert.True(ReplayFile.TryRead(Path.Combine(LevelRun.Root, "../tests/data/replays/level1.rhreplay"), out var best, out var error), error);
        var ghost = run.Runtime.CreateObject("Ghost").AddComponent<GhostRun>();
        ghost.run = best;
        run.Host.Frames();
        Assert.NotNull(ghost.deltaText);
        ghost.enabled = false; // the line keeps the widest figure it can show
        ghost.deltaText!.text = "ghost +88.8 s";

        var bar = ReplayBar(run);
        var faults = new List<string>();
        foreach (var touch in new[] { 0, 1 })
            foreach (var (w, h) in Windows)
                foreach (var scale in scales)
                {
                    settings.Set(SettingDefs.TouchLayout, touch);
                    settings.Set(SettingDefs.UiScale, scale);
                    run.Runtime.ScreenWidth = w;
                    run.Runtime.ScreenHeight = h;
                    foreach (var path in WithEveryPrompt) run.Find(path).SetActive(true);
                    run.Host.Frames(2);
                    string at = $"{w}x{h} {scale}%{(touch == 1 ? " touch" : "")}";
                    foreach (var prompt in Prompts)
                    {
                        foreach (var path in WithEveryPrompt) run.Find(path).SetActive(true);
                        run.Find(prompt).SetActive(true);
                        ScreenSlots.Of(run.Runtime).Faults($"{at} {prompt}", faults);
                        run.Find(prompt).SetActive(false);
                    }
                    WatchedBack(run, bar, $"{at} replay", faults);
                    run.Find("Hud/Controls").SetActive(false);
                    run.Find("Hud/StopGrade/Panel").SetActive(false); // it shows only with the driving controls
                    foreach (var panel in Panels)
                    {
                        foreach (var path in panel)
                        {
                            // shown as it is when a recorder runs
                            if (run.Find(path).GetComponent<WatchReplay>() is { } watch) watch.enabled = false;
                            run.Find(path).SetActive(true);
                        }
                        ScreenSlots.Of(run.Runtime).Faults($"{at} {panel[0]}", faults);
                        run.Find(panel[0]).SetActive(false);
                    }
                    run.Find("Hud/Controls").SetActive(true);
                }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }
}
