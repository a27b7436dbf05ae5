using Railhorn.Engine.UI;
using Railhorn.Game.Hud;
using Railhorn.Game.Level;
using Railhorn.Game.Platform;
using Railhorn.Game.Train;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Levels;

/// <summary>
/// Every horn prompt can be answered from its first frame to the last one that still shows time left, with
/// the train run at its normal speed through the hazard (the driver neither waits nor brakes for it).
/// </summary>
public class PromptAnswerTests
{
    private const string Horn = "Hud/Controls/Horn";
    private readonly ITestOutputHelper _out;

    public PromptAnswerTests(ITestOutputHelper output) { _out = output; }

    /// <summary>What the screen showed of the prompt, frame by frame, in a run that never answers it.</summary>
    private sealed record Seen(int First, int LastWithTime, int TooLateFrom, float SpeedAtFirst);

    private static LevelRun Start(string scene, int level, string mode) =>
        LevelRun.Start(scene, level, d => { d.ignoreAnimals = true; d.ignoreTraffic = true; d.useBoost = false; }, mode);

    private static string PromptOf(bool traffic) => traffic ? "Hud/Controls/StopTraffic" : "Hud/Controls/HornPrompt";

    private static Seen Watch(string scene, int level, string mode, bool traffic)
    {
        var run = Start(scene, level, mode);
        var prompt = run.Find(PromptOf(traffic));
        var timer = prompt.GetComponent<PromptTimer>()!;
        int first = -1, last = -1, late = -1, frame = 0;
        float speed = 0f;
        run.RunToEnd(stop: () =>
        {
            if (prompt.activeInHierarchy)
            {
                if (first < 0) { first = frame; speed = run.Train.speed; }
                if (timer.TooLate) { if (late < 0) late = frame; }
                else if (!float.IsPositiveInfinity(timer.SecondsLeft)) last = frame;
            }
            frame++;
            // enough once the prompt has come and gone, or the hazard was hit
            return first >= 0 && (!prompt.activeInHierarchy || late >= 0 && frame > late + 240) || run.Cause() != "running";
        });
        return new Seen(first, last, late, speed);
    }

    /// <summary>Honks on one frame and runs on until the train is well past; what ended the run, if anything.</summary>
    private static (string cause, string shownAtHonk) HonkAt(string scene, int level, string mode, bool traffic, int honkFrame)
    {
        var run = Start(scene, level, mode);
        var label = run.Host.Get<Text>(PromptOf(traffic) + "/Time");
        int frame = 0;
        string shown = "";
        bool carHit = false;
        var cars = run.Runtime.FindAll<Game.Track.CarBlast>();
        run.RunToEnd(stop: () =>
        {
            if (frame == honkFrame)
            {
                shown = label.text;
                var p = run.Host.HitPoint(Horn);
                run.Runtime.Input.PointerDown(p);
                run.Runtime.Input.PointerUp(p);
            }
            carHit |= cars.Any(c => !c.gameObject.activeSelf);
            frame++;
            return carHit || frame > honkFrame + 900;
        });
        return (carHit ? "car" : run.Cause(), shown);
    }

    [Theory]
    [InlineData("level2", 2, PrefKeys.ModePassenger, false)]
    [InlineData("level3", 3, PrefKeys.ModePassenger, false)]
    [InlineData("level4", 4, PrefKeys.ModePassenger, false)]
    [InlineData("level5", 5, PrefKeys.ModePassenger, true)]
    [InlineData("level6", 6, PrefKeys.ModeCargo, false)]
    [InlineData("level9", 9, PrefKeys.ModeCargo, false)]
    [InlineData("level10", 10, PrefKeys.ModeCargo, true)]
    public void The_horn_answers_the_prompt_on_its_first_frame_and_on_its_last_with_time_left(string scene, int level, string mode, bool traffic)
    {
        var seen = Watch(scene, level, mode, traffic);
        float step = 1f / 60f;
        _out.WriteLine($"{scene}: prompt from frame {seen.First} at speed {seen.SpeedAtFirst:0.00}, time shown for {(seen.LastWithTime - seen.First + 1) * step:0.00} s" +
                       (seen.TooLateFrom >= 0 ? $", too late from {(seen.TooLateFrom - seen.First) * step:0.00} s" : ", never too late"));
        Assert.True(seen.First >= 0, "the prompt never showed");
        Assert.True(seen.LastWithTime >= seen.First, "the prompt never showed time left");
        Assert.True(seen.SpeedAtFirst > 6.5f, $"the train came at only {seen.SpeedAtFirst:0.00}");

        foreach (var (what, frame) in new[] { ("first", seen.First), ("last", seen.LastWithTime) })
        {
            var (cause, shown) = HonkAt(scene, level, mode, traffic, frame);
            _out.WriteLine($"  horn on the {what} frame (showing \"{shown}\"): {cause}");
            Assert.True(cause is "running" or "complete", $"{scene}: the horn on the prompt's {what} frame ended in: {cause}");
        }
    }
}
