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
        now.OnLateUpdate = p => events.Add("now.LateUpdate");
        later.OnLateUpdate = p => events.Add("later.LateUpdate");
        host.Frames();
        events.Clear();
        killer.OnUpdate = p =>
        {
            if (p.Frame != 2) return;
            p.Destroy(now.gameObject);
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
        Assert.Equal(3, p.Updates);

        p.gameObject.SetActive(false);
        p.enabled = false; // while hidden: no call, the object is not active
        p.enabled = true;
        p.gameObject.SetActive(true);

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
}
