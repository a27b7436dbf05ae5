/*
 * Checks coroutines started on a probe: when they run, how they wait and what ends them. The host
 * helper runs frame 1 and clears the events, so a wait of n frames begun right after it ends at
 * frame n + 1. Most of the waiting cases use one routine that records a begin and an act event
 * around a timed wait. Where a routine must be gone, the scheduler's count of running routines is
 * checked as well as the missing events.
 */
using System.Collections;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Timing;

namespace Railhorn.Engine.Tests.Timing;

public class TimedStepTests
{
    /// <summary>
    /// The routines and the probe write into this same list, so lifecycle events of the probe can
    /// stand among those of the routine.
    /// </summary>
    private readonly List<string> _events = new();
    private Probe _p = null!;

    private HeadlessHost Host()
    {
        var host = TestScenes.Host(rt => _p = rt.Probe("p", _events));
        host.Frames(); // frame 1
        _events.Clear();
        return host;
    }

    /// <summary>
    /// An iterator's body doesn't run until it is first advanced, so the begin event shows when the
    /// scheduler first steps it, not when this method is called.
    /// </summary>
    private IEnumerator WaitThenAct(float seconds)
    {
        _events.Add($"begin@{_p.Frame}");
        yield return new WaitForSeconds(seconds);
        _events.Add($"act@{_p.Frame}");
    }

    [Fact]
    public void A_step_runs_to_its_first_wait_at_once_and_resumes_after_that_much_game_time()
    {
        var host = Host();
        _p.StartCoroutine(WaitThenAct(1f));
        // No frame has run since the start, so the part before the first wait must have run inside
        // StartCoroutine itself.
        Assert.Equal(new[] { "begin@1" }, _events);
        host.Frames(59);
        Assert.Single(_events);
        host.Frames();
        Assert.Equal(new[] { "begin@1", "act@61" }, _events);
        Assert.Equal(0, host.Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Time_scale_0_holds_a_waiting_step()
    {
        var host = Host();
        _p.StartCoroutine(WaitThenAct(0.5f));
        host.Frames(10);
        host.Runtime.Clock.TimeScale = 0f;
        host.Frames(500);
        Assert.Single(_events);
        host.Runtime.Clock.TimeScale = 1f;
        host.Frames(20);
        // 10 of the 30 frames pass before the freeze, up to frame 11. The 500 frozen frames reach
        // 511 without counting, and the remaining 20 end at 531.
        Assert.Equal("act@531", _events[^1]);
    }

    [Fact]
    public void A_cached_wait_can_be_yielded_again_and_again()
    {
        var host = Host();
        // One wait object serves all the rounds, so the delay has to be counted afresh from each
        // yield. 0.25 s is 15 frames, which gives frames 16, 31, 46 and 61.
        var wait = new WaitForSeconds(0.25f);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                _events.Add($"tick@{_p.Frame}");
            }
        }
        _p.StartCoroutine(Loop());
        host.Frames(60);
        Assert.Equal(new[] { "tick@16", "tick@31", "tick@46", "tick@61" }, _events);
    }

    [Fact]
    public void Yielding_anything_else_waits_one_frame_even_when_time_is_frozen()
    {
        var host = Host();
        host.Runtime.Clock.TimeScale = 0f;
        IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++) { _events.Add($"f@{_p.Frame}"); yield return null; }
        }
        _p.StartCoroutine(Frames());
        host.Frames(5);
        // The first pass runs at once in frame 1 and each null yield resumes one frame later,
        // although the scale is 0 and no game time passes.
        Assert.Equal(new[] { "f@1", "f@2", "f@3" }, _events);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    [InlineData("destroy at end of frame")]
    [InlineData("stop")]
    public void A_step_ends_without_its_action_when_its_object_goes(string how)
    {
        var host = Host();
        var parent = host.Runtime.CreateObject("parent");
        _p.transform.SetParent(parent.transform);
        _p.StartCoroutine(WaitThenAct(0.5f));
        host.Frames(5);
        switch (how)
        {
            case "hide": _p.gameObject.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": host.Runtime.DestroyNow(_p.gameObject); break;
            case "destroy at end of frame": host.Runtime.DestroyAtEndOfFrame(_p.gameObject); break;
            case "stop": _p.StopAllCoroutines(); break;
        }
        host.Frames(5);
        // Showing the object again must not revive the routine, so the hidden cases are undone
        // before the long run. The 100 frames then go well beyond the 30 the wait would have
        // taken.
        if (how.StartsWith("hide")) { _p.gameObject.SetActive(true); parent.SetActive(true); }
        host.Frames(100);

        Assert.DoesNotContain(_events, e => e.StartsWith("act"));
        Assert.Equal(0, host.Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Starting_a_step_on_a_hidden_object_does_nothing()
    {
        var host = Host();
        _p.gameObject.SetActive(false);
        _p.StartCoroutine(WaitThenAct(0.1f));
        // The start is refused rather than postponed: neither the begin event nor a running
        // routine may appear once the object is shown again.
        _p.gameObject.SetActive(true);
        host.Frames(30);
        Assert.DoesNotContain(_events, e => e.StartsWith("begin") || e.StartsWith("act"));
        Assert.Equal(0, host.Runtime.Scheduler.RunningRoutines);
    }

    [Fact]
    public void A_step_that_stops_its_own_component_ends_there()
    {
        var host = Host();
        IEnumerator StopsItself()
        {
            yield return null;
            _events.Add("stopping");
            // The stop is called from inside the running routine, which can't be cut off mid-step.
            // It goes on to its next yield and is never resumed from there, so the last event is
            // missing.
            _p.StopAllCoroutines();
            yield return null;
            _events.Add("went on");
        }
        _p.StartCoroutine(StopsItself());
        host.Frames(5);
        Assert.Equal(new[] { "stopping" }, _events);
    }

    [Fact]
    public void A_step_that_throws_is_logged_once_and_ends()
    {
        var host = Host();
        IEnumerator Throws()
        {
            // The yield moves the exception out of the StartCoroutine call and into a later frame,
            // where the host has to catch it.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        _p.StartCoroutine(Throws());
        host.Frames(5);
        Assert.Single(host.Log.Lines, l => l.Contains("boom"));
        Assert.Equal(0, host.Runtime.Scheduler.RunningRoutines);
        // Frame 1 plus five: the exception ends the routine but not the updates of the component
        // that started it.
        Assert.Equal(6, _p.Updates);
    }
}
