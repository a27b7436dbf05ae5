using System.Globalization;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;

namespace Railhorn.Desktop.Diagnostics;

/// <summary>
/// Walks the game as a player does, clicking the buttons on screen: the splash's consent, the main menu, the
/// mode, a level in level selection and its loading screen; the scripted driver drives the level a while, then
/// pause and home lead back to the main menu, and round again for the next level, every level in turn. It
/// times every frame and tells the longest, and where it was, for each scene it passed through. Progress
/// lives in the benchmark's own preferences: every level is opened for the walk and ads are switched off, so
/// no full-screen ad stands in its way.
/// </summary>
public sealed class SceneWalk
{
    public const float SettleSeconds = 0.6f;
    public const float DriveSeconds = 6f;
    /// <summary>Game seconds between two presses, about what a quick player leaves.</summary>
    public const float ClickGap = 0.3f;

    private readonly int[] _levels;
    private readonly List<(string Scene, long FirstFrame, double First, double Longest, long LongestAt)> _visits = new();
    private int _next;
    private string _scene = "";
    private float _sceneTime;
    private float _cooldown;
    private int _step;
    private long _frame;
    private long _lastStamp;
    private bool _done;

    public SceneWalk(IEnumerable<int>? levels = null) => _levels = (levels ?? Enumerable.Range(1, 10)).ToArray();

    /// <summary>True once the walk has come back from its last level; the host quits then.</summary>
    public bool Done => _done;

    /// <summary>Opens every level and turns ads off, in the preferences the walk plays with.</summary>
    public static void Unlock(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        prefs.SetInt(PrefKeys.RemoveAds, 1);
        prefs.SetInt(PrefKeys.PassengerModeCompleted, 1);
        foreach (var key in new[] { PrefKeys.Level2, PrefKeys.Level3, PrefKeys.Level4, PrefKeys.Level5, PrefKeys.Level7, PrefKeys.Level8, PrefKeys.Level9, PrefKeys.Level10 })
            prefs.SetInt(key, 1);
    }

    /// <summary>Presses what the walk wants pressed this frame; call after the input is polled, before the frame runs.</summary>
    public void BeforeFrame(Runtime runtime, float dt)
    {
        var scene = runtime.Scenes.ActiveScene?.name ?? "";
        if (scene != _scene)
        {
            _scene = scene;
            _sceneTime = 0f;
            _step = 0;
        }
        _sceneTime += dt;
        if (_sceneTime < SettleSeconds || _done) return;
        if (_cooldown > 0f) { _cooldown -= dt; return; }
        int level = _next < _levels.Length ? _levels[_next] : 0;
        // each step presses one button once; the walk moves on when the press has been made
        string? button = scene switch
        {
            SceneNames.Splash => _step == 0 ? "Accept" : null,
            SceneNames.MainMenu => _step == 0 && level != 0 ? "Play" : null,
            SceneNames.Modes => _step switch { 0 => level <= 5 ? "PassengerCard" : "CargoCard", 1 => "Next", _ => null },
            SceneNames.LevelSelection => _step switch { 0 => "Slot" + level.ToString(CultureInfo.InvariantCulture), 1 => "Play", _ => null },
            _ when SceneNames.LevelNumber(scene) > 0 && _sceneTime >= DriveSeconds => _step switch { 0 => "Pause", 1 => "Home", _ => null },
            _ => null,
        };
        if (scene == SceneNames.MainMenu && level == 0) _done = true;
        if (button == null || !Click(runtime, button)) return;
        _step++;
        _cooldown = ClickGap;
        if (button == "Home") _next++;
    }

    /// <summary>Times the frame that has just been presented.</summary>
    public void AfterFrame(Runtime runtime)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame++;
        // the first frame is the start, which bench/startup.sh measures; the walk times the frames after it
        if (_lastStamp != 0)
        {
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(_lastStamp, now).TotalMilliseconds;
            var scene = runtime.Scenes.ActiveScene?.name ?? "";
            if (_visits.Count == 0 || _visits[^1].Scene != scene) _visits.Add((scene, _frame, ms, ms, _frame));
            else if (ms > _visits[^1].Longest)
            {
                var v = _visits[^1];
                _visits[^1] = (v.Scene, v.FirstFrame, v.First, ms, _frame);
            }
        }
        _lastStamp = now;
    }

    /// <summary>One line per scene passed through, then the longest frame of the walk and where.</summary>
    public IEnumerable<string> Report()
    {
        foreach (var v in _visits)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"walk: {v.Scene,-15} from frame {v.FirstFrame,6}: its first frame {v.First,6:0.0} ms, longest {v.Longest,6:0.0} ms (frame {v.LongestAt})");
        if (_visits.Count == 0) yield break;
        var worst = _visits.MaxBy(v => v.Longest);
        long into = worst.LongestAt - worst.FirstFrame;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"walk: {_frame} frames through {_visits.Count} scenes; longest frame {worst.Longest:0.0} ms, in '{worst.Scene}' at frame {worst.LongestAt} ({(into == 0 ? "its first frame" : $"{into} frames after it loaded")}); goal 50 ms");
    }

    // a click as the pointer makes it: down and up over the centre of the button, if it is shown and on top there
    private static bool Click(Runtime runtime, string name)
    {
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.name != name || !go.activeInHierarchy) continue;
            if (runtime.Ui.RectOf(go) is not { } rect) continue;
            var c = rect.Center;
            if (!Covers(runtime.Ui.HitTest(c), go)) continue;
            runtime.Input.PointerDown(c);
            runtime.Input.PointerUp(c);
            return true;
        }
        return false;
    }

    private static bool Covers(GameObject? hit, GameObject target)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == target) return true;
        return false;
    }
}
