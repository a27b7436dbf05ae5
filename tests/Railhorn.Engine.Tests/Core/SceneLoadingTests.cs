/*
 * Checks how scenes are chosen and in what order a load is carried out. A load is only a request:
 * the current frame finishes, and at the start of the next one the old objects are destroyed,
 * preferences are written and the new scene is built. The tests share a host with three small
 * scenes, whose probes write their lifecycle calls into one event list. Names, build indices,
 * unknown scenes and objects kept across a load are each checked by stepping frames after the
 * request.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Engine.Tests.Core;

public class SceneLoadingTests
{
    private readonly List<string> _events = new();

    /// <summary>Three scenes in build order; each holds one probe named after it.</summary>
    private HeadlessHost Host(PreferencesStore? prefs = null, Action<Runtime>? inModes = null)
    {
        var source = new CodeSceneSource()
            .Add("Splash", rt => rt.Probe("Splash", _events))
            .Add("MainMenu", rt => rt.Probe("MainMenu", _events))
            .Add("Modes", rt => { rt.Probe("Modes", _events); inModes?.Invoke(rt); });
        // Splash has already had its first frame when a test gets the host, so its Updates starts
        // at 1 and its start-up calls are cleared from the list.
        var host = new HeadlessHost(source, prefs).Load("Splash");
        host.Frames();
        _events.Clear();
        return host;
    }

    [Theory]
    [InlineData("Modes")]
    [InlineData("modes")]
    [InlineData("MODES")]
    public void A_name_loads_exactly_or_else_ignoring_case(string requested)
    {
        var host = Host();
        host.Runtime.Scenes.LoadScene(requested);
        host.Frames();

        // The scene reports its registered spelling, whatever case was requested. Index 2 is its
        // place in the order of the Add calls, counted from 0.
        Assert.Equal("Modes", host.SceneName);
        Assert.Equal(2, host.Runtime.Scenes.ActiveScene.buildIndex);
        Assert.NotNull(host.Runtime.Find("Modes"));
        Assert.Null(host.Runtime.Find("Splash"));
    }

    [Fact]
    public void A_build_index_loads_the_scene_at_that_place_and_reloads_the_running_one()
    {
        var host = Host();
        host.Runtime.Scenes.LoadScene(1);
        host.Frames();
        Assert.Equal("MainMenu", host.SceneName);

        var before = host.Find("MainMenu");
        // Asking for the running scene's own index is not skipped: its objects are destroyed and
        // built again, so the same name now finds a different object.
        host.Runtime.Scenes.LoadScene(host.Runtime.Scenes.ActiveScene.buildIndex);
        host.Frames();
        Assert.Equal("MainMenu", host.SceneName);
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, host.Find("MainMenu"));
    }

    [Fact]
    public void An_exact_name_wins_over_one_that_differs_only_in_case()
    {
        var source = new CodeSceneSource().Add("Modes", _ => { }).Add("modes", _ => { });
        var host = new HeadlessHost(source);
        Assert.Equal("modes", host.Runtime.Scenes.ResolveName("modes"));
        Assert.Equal("Modes", host.Runtime.Scenes.ResolveName("Modes"));
    }

    [Theory]
    [InlineData("nowhere", null, "scene load: no scene named 'nowhere'")]
    [InlineData(null, 3, "scene load: no scene at build index 3")]
    [InlineData(null, -1, "scene load: no scene at build index -1")]
    public void An_unknown_scene_is_one_log_line_and_the_running_scene_goes_on(string? name, int? index, string line)
    {
        var host = Host();
        var splash = host.Get<Probe>("Splash");
        int updates = splash.Updates;
        if (name != null) host.Runtime.Scenes.LoadScene(name);
        else host.Runtime.Scenes.LoadScene(index!.Value);
        host.Frames(3);

        // One line after three frames shows that the failed request is dropped and not tried again
        // each frame.
        Assert.Equal(1, host.Log.Count(line));
        Assert.Equal("Splash", host.SceneName);
        Assert.Equal(updates + 3, splash.Updates);
        Assert.Empty(_events);
    }

    [Fact]
    public void The_load_happens_at_the_start_of_the_next_frame_and_ends_the_old_objects()
    {
        var host = Host();
        var splash = host.Get<Probe>("Splash");
        // The host has already run one update, so the second one falls in the very next frame.
        // Requesting from Update leaves the late update of that frame still to come.
        splash.OnUpdate = p => { if (p.Updates == 2) p.Scenes.LoadScene("MainMenu"); };
        splash.OnLateUpdate = p => _events.Add("Splash.LateUpdate");
        host.Frames();
        Assert.Equal("Splash", host.SceneName);
        Assert.False(splash.IsDestroyed);
        Assert.Equal(new[] { "Splash.LateUpdate" }, _events); // the frame of the request runs to its end
        _events.Clear();
        host.Frames();

        Assert.Equal("MainMenu", host.SceneName);
        Assert.Equal(new[] { "Splash.OnDisable", "Splash.OnDestroy", "MainMenu.Awake", "MainMenu.OnEnable", "MainMenu.Start" }, _events);
        // Only the new scene's probe is left, so nothing from Splash lingers in the object list.
        Assert.Single(host.Runtime.Objects);
    }

    [Fact]
    public void Objects_marked_to_survive_stay_with_their_children_and_keep_running()
    {
        var host = Host();
        // Added to the running runtime and not by a scene's build step, so loading Modes cannot
        // create a second keeper.
        var keeper = host.Runtime.Probe("keeper", _events);
        var child = host.Runtime.Probe("keeperChild", _events, keeper.transform);
        host.Runtime.DontDestroyOnLoad(child.gameObject); // marking a child keeps its whole tree
        host.Frames();
        _events.Clear();

        host.Runtime.Scenes.LoadScene("Modes");
        host.Frames(2);

        // The keepers add no entries: they are neither disabled and enabled again nor woken a
        // second time.
        Assert.Equal(new[] { "Splash.OnDisable", "Splash.OnDestroy", "Modes.Awake", "Modes.OnEnable", "Modes.Start" }, _events);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper.transform, child.transform.parent);
        Assert.True(child.gameObject.SurvivesSceneLoads);
        // One update before the load and two after it make 3, so the frame that performs the load
        // also updates the survivors.
        Assert.Equal(3, keeper.Updates);
        Assert.Equal(3, child.Updates);
        Assert.Same(child.gameObject, host.Find("keeper/keeperChild"));
    }

    [Fact]
    public void Preferences_are_on_disk_before_the_new_scene_is_built_including_writes_of_the_ending_scene()
    {
        using var dir = TempDir.Create();
        string? onDiskAtBuild = null;
        var prefs = PreferencesStore.Open(dir.Path);
        // The callback runs while Modes is being built, so it captures the file exactly as a new
        // scene's objects would find it.
        var host = Host(prefs, inModes: _ => onDiskAtBuild = File.ReadAllText(Path.Combine(dir.Path, PreferencesStore.FileName)));
        var splash = host.Get<Probe>("Splash");
        splash.OnUpdate = p => { p.Prefs.SetString("mode", "Cargo"); p.Scenes.LoadScene("Modes"); };
        // This write happens during the teardown, after the request. It can be on disk in time
        // only if saving comes after the old objects are destroyed and before the build.
        splash.OnDestroyed = p => p.Prefs.SetInt("level3", 1);
        host.Frames(2);

        Assert.Equal("Modes", host.SceneName);
        Assert.Contains("\"mode\": \"Cargo\"", onDiskAtBuild);
        Assert.Contains("\"level3\": 1", onDiskAtBuild);
    }
}
