using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Engine.Tests;

/// <summary>Hosts for scenes built in code.</summary>
internal static class TestScenes
{
    /// <summary>A host whose first scene, "s", is built by <paramref name="build"/> and already loaded.</summary>
    public static HeadlessHost Host(Action<Runtime> build, PreferencesStore? prefs = null) =>
        new HeadlessHost(new CodeSceneSource().Add("s", build), prefs).Load("s");

    /// <summary>An object with a probe writing into <paramref name="events"/>.</summary>
    public static Probe Probe(this Runtime rt, string name, List<string> events, Transform? parent = null)
    {
        var go = rt.CreateObject(name, parent);
        var p = new Probe { Events = events, Id = name };
        go.AddComponent(p);
        return p;
    }
}
