/*
 * Pins down the order in which the runtime calls components: waking, starts, triggers, pointer,
 * updates, delayed calls, late updates, GUI events and destruction. Components append a line to a
 * shared list from their callbacks, a host runs frames, and the tests compare the list with the
 * expected order. Loading sets up a scene that touches nearly all of these steps in its first
 * frame, and is used for both the whole and the sliced frame. The other tests use small probe
 * scenes to check when objects wake and start if they are shown late, made in Awake or built in a
 * nested build.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Events has no usable default, so it must be set before the component's first callback. The
    /// scene does this in the initializer, before AddComponent gets the instance.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler
    {
        public List<string> Events = null!;
        public string Id = "";
        public override void Awake() => Events.Add($"{Id}.Awake");
        public override void OnEnable() => Events.Add($"{Id}.OnEnable");
        /// <summary>
        /// A delay of 0 doesn't run Named inside Start: it comes later in the same frame, after all
        /// the Updates and before the LateUpdates.
        /// </summary>
        public override void Start() { Events.Add($"{Id}.Start"); Invoke(nameof(Named), 0f); }
        public override void Update() => Events.Add($"{Id}.Update");
        public override void LateUpdate() => Events.Add($"{Id}.LateUpdate");
        /// <summary>
        /// OnGUI is called once for each GUI event, so the event is written too. A frame with a
        /// press gives MouseDown, Layout and Repaint.
        /// </summary>
        public override void OnGUI() => Events.Add($"{Id}.OnGUI:{Engine.Gui.CurrentEvent}");
        public override void OnTriggerEnter(Collider other) => Events.Add($"{Id}.Trigger");
        public void OnPointerDown() => Events.Add($"{Id}.PointerDown");
        public override void OnDestroy() => Events.Add($"{Id}.OnDestroy");
        public void Named() => Events.Add($"{Id}.Named");
    }

    // three recorders, one a trigger on a body, one a button, in a scene whose load is asked for with a press made
    private static HeadlessHost Loading(List<string> events)
    {
        var source = new CodeSceneSource().Add("s", rt =>
        {
            var a = rt.CreateObject("A");
            a.AddComponent(new Recorder { Events = events, Id = "a" });
            // A and B are never moved apart, so their boxes overlap from the first physics step. A
            // has the trigger and the body, yet both sides are told of the contact.
            a.AddComponent<BoxCollider>().isTrigger = true;
            a.AddComponent<Body>();
            var b = rt.CreateObject("B");
            b.AddComponent(new Recorder { Events = events, Id = "b" });
            b.AddComponent<BoxCollider>();
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var btn = rt.CreateObject("Btn", canvas.transform);
            // The press in Loading must land inside this rectangle, or ui.PointerDown would be
            // missing from the list.
            btn.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 200);
            btn.AddComponent<Image>();
            btn.AddComponent(new Recorder { Events = events, Id = "ui" });
        });
        var host = new HeadlessHost(source);
        host.Runtime.Scenes.LoadScene("s"); // loads at the start of the next frame
        // The press is made before the button exists. It must wait for the frame, whose load comes
        // first, to reach the new button.
        host.Runtime.Input.PointerDown(new Vector2(960, 540));
        return host;
    }

    [Fact]
    public void One_frame_runs_every_step_in_the_documented_order()
    {
        var events = new List<string>();
        var host = Loading(events);
        host.Frames();

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "ui.Awake", "ui.OnEnable",
            "a.Start", "b.Start", "ui.Start",
            "a.Trigger", "b.Trigger",
            "ui.PointerDown",
            "a.Update", "b.Update", "ui.Update",
            "a.Named", "b.Named", "ui.Named",
            "a.LateUpdate", "b.LateUpdate", "ui.LateUpdate",
            "a.OnGUI:MouseDown", "b.OnGUI:MouseDown", "ui.OnGUI:MouseDown",
            "a.OnGUI:Layout", "b.OnGUI:Layout", "ui.OnGUI:Layout",
            "a.OnGUI:Repaint", "b.OnGUI:Repaint", "ui.OnGUI:Repaint",
        }, events);

        // Emptied so that the last entry can only come from the second frame. The object is asked
        // to go before that frame, but OnDestroy still has to come after everything else in it.
        events.Clear();
        var a = host.Find("A");
        host.Runtime.DestroyAtEndOfFrame(a);
        host.Frames();
        Assert.Equal("a.OnDestroy", events[^1]);
        Assert.Null(host.Runtime.Find("A"));
    }

    [Fact]
    public void A_frame_run_in_slices_does_the_same_in_the_same_order_stopping_after_the_load_and_after_the_starts_or_any_start()
    {
        var whole = new List<string>();
        var wholeHost = Loading(whole);
        // Two whole frames are the reference; the second host runs its first frame in slices and
        // its second one whole.
        wholeHost.Frames(2);
        var events = new List<string>();
        var host = Loading(events);
        var rt = host.Runtime;

        // False means the frame isn't finished. The first slice ends after the load, when
        // everything is awake and nothing has started.
        Assert.False(rt.FrameSlice(host.Step));
        Assert.Equal(("ui.OnEnable", true), (events[^1], rt.InFrame));
        // with no time for more than one Start a slice, one each
        foreach (var next in new[] { "a.Start", "b.Start", "ui.Start" })
        {
            // A budget of 0 ms still lets one Start through, so slices always get further. Even
            // the third returns false, because the rest of the frame is left for the next slice.
            Assert.False(rt.FrameSlice(host.Step, startsMs: 0));
            Assert.Equal(next, events[^1]);
        }
        Assert.True(rt.FrameSlice(host.Step)); // the last Start ended the starts: the rest
        Assert.False(rt.InFrame);
        host.Frames();

        Assert.Equal(whole, events);
        // Five slices make up one frame, so the clock must advance once for them and not once a
        // slice.
        Assert.Equal(wholeHost.Runtime.Clock.Time, rt.Clock.Time);
    }

    [Fact]
    public void An_object_shown_during_Update_wakes_at_once_and_starts_next_frame()
    {
        var events = new List<string>();
        Probe late = null!;
        var host = TestScenes.Host(rt =>
        {
            var a = rt.Probe("a", events);
            late = rt.Probe("late", events);
            // Hidden while the scene is still being built, before anything wakes, so the load
            // gives it no Awake.
            late.gameObject.SetActive(false);
            late.OnUpdate = p => p.Events.Add($"late.Update@{p.Frame}");
            a.OnUpdate = p => { if (p.Frame == 2) { p.Events.Add("a.shows"); late.gameObject.SetActive(true); } };
            a.OnLateUpdate = p => { if (p.Frame == 2) p.Events.Add("a.LateUpdate"); };
        });
        host.Frames(3);

        // Frame 2 wakes late inside SetActive, between a.shows and a.LateUpdate. Its Start waits
        // for frame 3; had it started at once, late.Update@2 could appear here.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start",
            "a.shows", "late.Awake", "late.OnEnable", "a.LateUpdate",
            "late.Start", "late.Update@3",
        }, events);
    }

    [Fact]
    public void Every_object_of_a_loaded_scene_wakes_before_any_starts_including_ones_made_in_Awake()
    {
        var events = new List<string>();
        var host = TestScenes.Host(rt =>
        {
            var root = rt.Probe("root", events);
            rt.Probe("child", events, root.transform);
            var spawner = rt.Probe("spawner", events);
            // Made while the scene is waking, so spawned wakes on the spot: its Awake and OnEnable
            // fall between spawner.Awake and spawner.OnEnable. It must still wait with its Start
            // until last is awake.
            spawner.OnAwake = p => p.Engine.Probe("spawned", events);
            rt.Probe("last", events);
        });
        host.Frames();

        int lastWake = events.FindLastIndex(e => e.EndsWith(".Awake") || e.EndsWith(".OnEnable"));
        int firstStart = events.FindIndex(e => e.EndsWith(".Start"));
        Assert.True(lastWake < firstStart, string.Join(", ", events));
        // Five starts: root, child, spawner, last and the spawned one.
        Assert.Equal(5, events.Count(e => e.EndsWith(".Start")));
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "spawner.Awake", "spawned.Awake", "spawned.OnEnable", "spawner.OnEnable", "last.Awake", "last.OnEnable" },
            events.Take(10));
    }

    [Fact]
    public void A_build_nested_in_a_scene_build_wakes_nothing_until_the_whole_scene_is_built()
    {
        var events = new List<string>();
        var host = TestScenes.Host(rt =>
        {
            rt.Probe("before", events);
            rt.BuildScene(inner => inner.Probe("prefab", events)); // a prefab placed by the scene
            events.Add("scene built");
            rt.Probe("after", events);
        });

        // No frame has been run, so the list holds no Start. The nested build returns before
        // "scene built" without waking prefab, which wakes in its place between before and after.
        Assert.Equal(new[] { "scene built", "before.Awake", "before.OnEnable", "prefab.Awake", "prefab.OnEnable", "after.Awake", "after.OnEnable" }, events);
        events.Clear();
        // With no build around it, this one is the outermost, so its objects wake before
        // BuildScene returns.
        host.Runtime.BuildScene(rt => { rt.Probe("spawned", events); events.Add("spawn built"); });
        Assert.Equal(new[] { "spawn built", "spawned.Awake", "spawned.OnEnable" }, events);
    }
}
