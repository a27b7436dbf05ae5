/*
 * Pins down when requests made with Invoke run, in what order, and what drops them, by stepping a
 * headless host and comparing the log of events. Host builds one probe, runs frame 1 and clears
 * the log, so a request made right after it with a delay of n frames runs in frame 1 + n. The
 * scene-load test builds its own host, because it needs two scenes.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Timing;

public class NamedRequestTests
{
    private readonly List<string> _events = new();
    /// <summary>
    /// Set by the build callback inside Host, so it is null until a test has called that.
    /// </summary>
    private Probe _p = null!;

    private HeadlessHost Host()
    {
        var host = TestScenes.Host(rt => _p = rt.Probe("p", _events));
        host.Frames(); // frame 1: starts
        _events.Clear();
        return host;
    }

    [Fact]
    public void A_request_runs_once_its_delay_of_game_time_has_passed()
    {
        var host = Host();
        _p.Invoke("Ping", 1f); // made at frame 1's end; 60 frames of 1/60 s later is frame 61
        host.Frames(59);
        Assert.Empty(_events);
        host.Frames();
        Assert.Equal(new[] { "p.Ping@61" }, _events);
        host.Frames(100);
        Assert.Single(_events);
        Assert.Equal(0, host.Runtime.Scheduler.PendingRequests);
    }

    [Fact]
    public void Time_scale_0_holds_requests_and_slow_time_stretches_them()
    {
        var host = Host();
        _p.Invoke("Ping", 0.5f);
        host.Runtime.Clock.TimeScale = 0f;
        // Frames 2 to 301 add no game time. At half speed a frame adds 1/120 s, so 0.5 s takes 60
        // frames and ends at frame 301 + 60 = 361.
        host.Frames(300);
        Assert.Empty(_events);

        host.Runtime.Clock.TimeScale = 0.5f;
        host.Frames(59);
        Assert.Empty(_events);
        host.Frames();
        Assert.Equal(new[] { "p.Ping@361" }, _events);
    }

    [Fact]
    public void A_request_runs_a_method_with_a_result_or_a_private_one_and_reports_what_it_throws_as_itself()
    {
        var host = Host();
        _p.Invoke("Counted", 0.1f);
        _p.Invoke("Hidden", 0.1f);
        _p.Invoke("Fails", 0.1f);
        host.Frames(10);
        Assert.Equal(new[] { "p.Counted@7", "p.Hidden@7" }, _events);
        // The line must end with the type and message of the exception thrown by Fails, so a
        // report of some wrapping exception would not match.
        Assert.Contains(host.Runtime.Log.Entries, e => e.Text.EndsWith("named request: InvalidOperationException: no", StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_due_in_the_same_frame_run_in_the_order_they_were_made()
    {
        var host = Host();
        _p.Invoke("Pong", 0.5f);
        // 0.49 s is 29.4 frames, first passed at the 30th, which is frame 31. It is due before
        // Pong but made after it, so running by due time would fail here.
        _p.Invoke("Ping", 0.49f); // due in the same frame as the 0.5 s ones
        _p.Invoke("Pang", 0.5f);
        _p.Invoke("Ping", 0.1f);
        host.Frames(30);

        Assert.Equal(new[] { "p.Ping@7", "p.Pong@31", "p.Ping@31", "p.Pang@31" }, _events);
    }

    [Fact]
    public void A_request_of_zero_made_in_Update_runs_later_in_the_same_frame()
    {
        var host = Host();
        _p.OnUpdate = p => { if (p.Frame == 5) p.Invoke("Ping", 0f); };
        _p.OnLateUpdate = p => { if (p.Frame == 5) _events.Add("p.LateUpdate@5"); };
        host.Frames(5);
        Assert.Equal(new[] { "p.Ping@5", "p.LateUpdate@5" }, _events);
    }

    [Theory]
    [InlineData("now")]
    [InlineData("end of frame")]
    [InlineData("component")]
    public void A_request_is_dropped_when_its_object_is_destroyed(string how)
    {
        var host = Host();
        // This probe's request must still run, 12 frames on at frame 13, which ties the dropping
        // to what was destroyed and not to the whole queue.
        var other = host.Runtime.Probe("other", _events);
        other.Invoke("Ping", 0.2f);
        _p.Invoke("Ping", 0.2f);
        switch (how)
        {
            case "now": host.Runtime.DestroyNow(_p.gameObject); break;
            case "end of frame": host.Runtime.DestroyAtEndOfFrame(_p.gameObject); break;
            case "component": host.Runtime.DestroyComponent(_p); break;
        }
        host.Frames(60);

        Assert.Equal(new[] { "other.Ping@13" }, _events.Where(e => e.Contains("Ping")));
    }

    [Fact]
    public void A_request_survives_hiding_and_runs_on_the_hidden_object()
    {
        var host = Host();
        _p.Invoke("Ping", 0.2f);
        _p.gameObject.SetActive(false);
        host.Frames(12);
        Assert.Equal(new[] { "p.OnDisable", "p.Ping@13" }, _events);
    }

    [Fact]
    public void CancelInvoke_drops_every_pending_request_of_the_component()
    {
        var host = Host();
        _p.Invoke("Ping", 0.1f);
        _p.Invoke("Pong", 0.3f);
        _p.CancelInvoke();
        host.Frames(60);
        Assert.Empty(_events);
    }

    [Fact]
    public void An_unknown_name_is_one_log_line_and_the_frames_go_on()
    {
        var host = Host();
        // Asks for the missing method in each of 10 frames, yet only one line is expected. Updates
        // ends at 11 because frame 1, run inside Host, counts too.
        _p.OnUpdate = p => p.Invoke("NoSuchStep", 0f);
        _p.Invoke("Ping", 0.1f);
        host.Frames(10);

        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("NoSuchStep")));
        Assert.Contains("named request: Probe has no method 'NoSuchStep' (p:Probe)", host.Log.Lines);
        Assert.Equal(new[] { "p.Ping@7" }, _events);
        Assert.Equal(11, _p.Updates);
    }

    [Fact]
    public void A_request_queued_every_frame_while_a_flag_holds_runs_every_frame_from_one_delay_later()
    {
        var host = Host();
        bool flag = false;
        _p.OnUpdate = p => { if (flag) p.Invoke("Ping", 0.5f); };
        host.Frames(9);        // frames 2..10 without the flag
        flag = true;           // first seen in frame 11
        host.Frames(40);       // up to frame 50
        flag = false;
        // The flag held in frames 11 to 50, so 40 requests were queued; the last is due at 50 + 30
        // = 80, and these frames run on to 110.
        host.Frames(60);

        var frames = _events.Select(e => int.Parse(e[(e.IndexOf('@') + 1)..])).ToList();
        Assert.Equal(Enumerable.Range(41, 40), frames); // one delay (30 frames) after 11, then every frame, as many as were queued
    }

    [Fact]
    public void A_request_outlives_a_scene_load_only_with_an_object_that_survives_it()
    {
        var source = new CodeSceneSource()
            .Add("a", rt => { rt.Probe("stays", _events); rt.Probe("goes", _events); })
            .Add("b", _ => { });
        var host = new HeadlessHost(source).Load("a");
        host.Frames();
        _events.Clear();
        var stays = host.Get<Probe>("stays");
        host.Runtime.DontDestroyOnLoad(stays.gameObject);
        stays.Invoke("Ping", 1f);
        host.Get<Probe>("goes").Invoke("Ping", 1f);
        // Both requests would be due at frame 61, so the missing goes.Ping shows that its request
        // went with its object, and stays.Ping@61 that the load restarts neither the frame count
        // nor the delay.
        host.Runtime.Scenes.LoadScene("b");
        host.Frames(70);

        Assert.Equal(new[] { "goes.OnDisable", "goes.OnDestroy", "stays.Ping@61" }, _events);
    }
}
