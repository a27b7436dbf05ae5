/*
 * Checks when the engine calls a component's lifecycle methods as objects are destroyed, hidden,
 * shown, enabled and disabled. Scenes are built through TestScenes.Host; their probes write into
 * one shared events list, the host is stepped by whole frames, and the list is compared with an
 * exact sequence. Because order is what is tested, a list is cleared once set-up entries are no
 * longer wanted, and probe callbacks act from inside a frame. The tag search is the exception: it
 * uses plain objects and runs no frames.
 */
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Tests.Core;

public class LifetimeTests
{
    [Fact]
    public void Destroy_now_ends_the_object_at_once_and_at_end_of_frame_after_its_late_update()
    {
        var events = new List<string>();
        Probe now = null!, later = null!, killer = null!;
        var host = TestScenes.Host(rt =>
        {
            killer = rt.Probe("killer", events);
            now = rt.Probe("now", events);
            later = rt.Probe("later", events);
            rt.Probe("nowChild", events, now.transform);
        });
        // This hook is there to stay silent: "now.LateUpdate" is missing from the expected list
        // because the object is gone before the late-update phase, while the one on later still
        // fires. Entries from the first frame are cleared with the start-up calls.
        now.OnLateUpdate = p => events.Add("now.LateUpdate");
        later.OnLateUpdate = p => events.Add("later.LateUpdate");
        host.Frames();
        events.Clear();
        killer.OnUpdate = p =>
        {
            if (p.Frame != 2) return;
            p.Destroy(now.gameObject);
            // Written after Destroy returns, so its place behind the four callbacks proves that
            // they ran inside the call, the child's before the parent's.
            events.Add($"now destroyed: {now.IsDestroyed} {now.gameObject.IsDestroyed}");
            p.DestroyAtEndOfFrame(later.gameObject);
        };
        host.Frames();

        Assert.Equal(new[]
        {
            "nowChild.OnDisable", "nowChild.OnDestroy", "now.OnDisable", "now.OnDestroy", "now destroyed: True True",
            "later.LateUpdate", "later.OnDisable", "later.OnDestroy",
        }, events);
        Assert.Null(host.Runtime.Find("now"));
        Assert.Null(host.Runtime.Find("later"));
        Assert.Null(host.Runtime.Find("nowChild"));
        Assert.NotNull(host.Runtime.Find("killer"));
    }

    [Fact]
    public void FindWithTag_finds_only_active_objects_in_creation_order()
    {
        var host = TestScenes.Host(rt =>
        {
            // There are two ways to be inactive here: "hidden" by its own flag and "underHidden"
            // through its parent. Both are created before "first", so a search that ignored
            // activity would return one of them.
            rt.CreateObject("hidden").tag = "goat";
            rt.Find("hidden")!.SetActive(false);
            var parent = rt.CreateObject("hiddenParent");
            rt.CreateObject("underHidden", parent.transform).tag = "goat";
            parent.SetActive(false);
            rt.CreateObject("first").tag = "goat";
            rt.CreateObject("second").tag = "goat";
        });
        var rt = host.Runtime;

        Assert.Equal("first", rt.FindWithTag("goat")?.name);
        rt.Find("first")!.SetActive(false);
        Assert.Equal("second", rt.FindWithTag("goat")?.name);
        rt.Find("second")!.SetActive(false);
        Assert.Null(rt.FindWithTag("goat"));
        // Find reaches an inactive object, unlike FindWithTag. Once the parent is shown,
        // "underHidden" is the oldest active match, as "hidden" is older but still off.
        rt.Find("hiddenParent")!.SetActive(true);
        Assert.Equal("underHidden", rt.FindWithTag("goat")?.name);
        Assert.Null(rt.FindWithTag("nothing"));
    }

    [Fact]
    public void Enabling_and_disabling_a_component_calls_OnEnable_and_OnDisable_and_gates_Update()
    {
        var events = new List<string>();
        Probe p = null!;
        var host = TestScenes.Host(rt => p = rt.Probe("p", events));
        host.Frames(2);
        Assert.Equal(2, p.Updates);

        p.enabled = false;
        p.enabled = false; // a repeat changes nothing
        host.Frames(3);
        Assert.Equal(2, p.Updates);
        p.enabled = true;
        host.Frames();
        // Two updates before the pause, none in the three disabled frames and one after it make 3.
        Assert.Equal(3, p.Updates);

        p.gameObject.SetActive(false);
        p.enabled = false; // while hidden: no call, the object is not active
        p.enabled = true;
        p.gameObject.SetActive(true);

        // The first three entries come from set-up, the next pair from toggling enabled and the
        // last pair from SetActive. Start appears once, so enabling again does not repeat it.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnEnable" }, events);
    }

    [Fact]
    public void A_component_disabled_before_its_Start_starts_only_once_enabled()
    {
        var events = new List<string>();
        Probe p = null!;
        var host = TestScenes.Host(rt =>
        {
            p = rt.Probe("p", events);
            // The hook is attached after the probe is created and still fires, so Awake waits
            // until the scene callback has built everything. Disabling there also holds back
            // OnEnable, not only Start.
            p.OnAwake = x => x.enabled = false;
        });
        host.Frames(5);
        Assert.Equal(new[] { "p.Awake" }, events);
        Assert.Equal(0, p.Updates);

        p.enabled = true;
        host.Frames();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start" }, events);
        Assert.Equal(1, p.Updates);
        host.Frames();
        Assert.Single(events, "p.Start");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Showing_a_parent_wakes_it_with_its_children_already_active_as_a_scene_load_does(bool startsHidden)
    {
        var events = new List<string>();
        Probe panel = null!;
        var host = TestScenes.Host(rt =>
        {
            panel = rt.Probe("panel", events);
            var label = rt.Probe("label", events, panel.transform);
            panel.OnAwake = p =>
            {
                events.Add($"label active: {label.gameObject.activeInHierarchy}");
                // The routine starts on label before label's own Awake, which works only because
                // the child already counts as active at this point.
                label.StartCoroutine(Blink(label));
            };
            // Hiding during the build keeps both probes asleep, so the wake-up happens in the
            // later SetActive(true) and must give the same order as the plain load.
            if (startsHidden) panel.gameObject.SetActive(false);
        });
        if (startsHidden) panel.gameObject.SetActive(true);
        host.Frames(3);

        // Start entries and the frame number in "blink@N" are dropped, so both cases can share one
        // list: it covers the wake order and the fact that the routine ran to its end.
        Assert.Equal(new[] { "panel.Awake", "label active: True", "panel.OnEnable", "label.Awake", "label.OnEnable", "blink" },
            events.Where(e => !e.EndsWith(".Start")).Select(e => e.StartsWith("blink@") ? "blink" : e));
    }

    /// <summary>
    /// Writes its entry only after two waits, so a routine ended before then leaves no trace in the
    /// events.
    /// </summary>
    private static System.Collections.IEnumerator Blink(Probe p)
    {
        yield return null;
        yield return null;
        p.Events.Add($"blink@{p.Frame}");
    }

    [Fact]
    public void Hiding_a_parent_disables_it_and_every_shown_descendant_and_ends_their_timed_steps()
    {
        var events = new List<string>();
        Probe a = null!, b = null!, c = null!;
        var host = TestScenes.Host(rt =>
        {
            a = rt.Probe("a", events);
            b = rt.Probe("b", events, a.transform);
            c = rt.Probe("c", events, b.transform);
            // Already hidden when its parent is, so it must not get an OnDisable; the expected
            // list has three entries for four objects.
            rt.Probe("hiddenChild", events, a.transform).gameObject.SetActive(false);
        });
        host.Frames();
        c.StartCoroutine(Blink(c));
        events.Clear();
        a.gameObject.SetActive(false);

        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "c.OnDisable" }, events);
        Assert.False(c.gameObject.activeInHierarchy);
        // Hiding a parent changes only activeInHierarchy below it. The child's own flag stays set.
        Assert.True(c.gameObject.activeSelf);
        // Five frames are more than the two waits in Blink, so a missing entry means the routine
        // was ended and not merely delayed.
        host.Frames(5);
        Assert.Equal(0, host.Runtime.Scheduler.RunningRoutines);
        Assert.DoesNotContain(events, e => e.StartsWith("blink"));
    }
}
