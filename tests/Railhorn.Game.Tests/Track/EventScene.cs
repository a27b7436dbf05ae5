using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.World;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Level;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

/// <summary>
/// Level-like scenes built in code for the track-event, animal and camera tests: a level manager with its
/// panels, and whatever zones, vehicles and scenery a test adds. Objects that move into zones carry a body,
/// zones are plain triggers. Class-wide state is cleared before each load, as a fresh program run would have it.
/// </summary>
internal sealed class EventScene
{
    private readonly Runtime _rt;
    private int _parked;

    private EventScene(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Loads a scene named <paramref name="sceneName"/> built by <paramref name="build"/>, beside empty scenes
    /// of the other names given; no frame has run yet.
    /// </summary>
    public static HeadlessHost Load(Action<EventScene> build, string sceneName = "level1", float step = 1f / 60f, params string[] otherScenes)
    {
        ClassWideState.Reset();
        var source = new CodeSceneSource().Add(sceneName, rt => build(new EventScene(rt)));
        foreach (var other in otherScenes) source.Add(other, _ => { });
        return new HeadlessHost(source, step: step).Load(sceneName);
    }

    public Runtime Runtime => _rt;

    public GameObject Object(string name, Vector3 position = default, bool active = true, GameObject? parent = null, string tag = "Untagged")
    {
        var go = _rt.CreateObject(name, parent?.transform);
        go.transform.localPosition = position;
        go.tag = tag;
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A trigger box of the given size around <paramref name="position"/>.</summary>
    public GameObject Zone(string name, Vector3 position, float size = 4f)
    {
        var go = Object(name, position);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size);
        return go;
    }

    /// <summary>Something that moves into zones: a body with a one-unit box, parked far from everything.</summary>
    public GameObject Mover(string name, string tag, Vector3? position = null)
    {
        // parked apart from every zone and from each other until a test moves it
        var go = Object(name, position ?? new Vector3(-400f - 30f * _parked++, 0f, -400f), tag: tag);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Body>();
        return go;
    }

    public GameObject Train(Vector3? position = null) => Mover("Train", "train", position);

    /// <summary>The level manager with its five panels; the controls are up and everything else hidden.</summary>
    public GamePlayManager Manager()
    {
        var go = Object("GameManager");
        var m = go.AddComponent<GamePlayManager>();
        m.gamePlayCanvas = Object("GamePlayCanvas");
        m.pauseDialog = Object("PauseDialog", active: false);
        m.levelCompletePanel = Object("LevelCompletePanel", active: false);
        m.levelFailedPanel = Object("LevelFailedPanel", active: false);
        m.levelDescriptionPanel = Object("LevelDescriptionPanel", active: false);
        return m;
    }

    /// <summary>The fade camera object, hidden as a level starts.</summary>
    public FadeOutCamera FadeCamera(bool active = false)
    {
        var go = Object("FadeCamera", active: active);
        var fade = go.AddComponent<FadeOutCamera>();
        fade.fadeTexture = new Texture("white");
        return fade;
    }

    /// <summary>Flat ground at height 0 under the whole fixture.</summary>
    public Terrain Terrain()
    {
        var go = Object("Terrain", new Vector3(-1000f, 0f, -1000f));
        var t = go.AddComponent<Terrain>();
        t.size = 2000f;
        t.resolution = 2;
        t.heights = new float[4];
        return t;
    }

    public T Add<T>(GameObject go, Action<T>? set = null) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }
}
