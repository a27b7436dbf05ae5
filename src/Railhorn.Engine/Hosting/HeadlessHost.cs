using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window, with a fixed step (1/60 s unless told), for tests, tools and benchmarks.
/// Presses go through the same routes a player's would: pointer clicks are hit-tested at the centre of the
/// button, so a hidden or covered button cannot be clicked.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(ISceneSource source, PreferencesStore? prefs = null, float step = 1f / 60f, IPlatform? platform = null)
    {
        Runtime = new Runtime(prefs, platform);
        Runtime.Scenes.Source = source;
        Step = step;
    }

    public Runtime Runtime { get; }
    public float Step { get; set; }
    public Log Log => Runtime.Log;
    public PreferencesStore Prefs => Runtime.Prefs;
    public string SceneName => Runtime.Scenes.ActiveScene.name;
    public RecordingPlatform? Platform => Runtime.Platform as RecordingPlatform;

    /// <summary>Loads a scene at once, as the program's first scene.</summary>
    public HeadlessHost Load(string scene)
    {
        Runtime.LoadFirstScene(scene);
        return this;
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Step);
    }

    /// <summary>Runs frames until at least this much real time has passed.</summary>
    public void Seconds(float seconds) => Frames((int)Math.Ceiling(seconds / Step - 1e-4));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(Step);
        }
        return condition();
    }

    // ---- keys

    public void Hold(Key k) => Runtime.Input.KeyDown(k);
    public void Release(Key k) => Runtime.Input.KeyUp(k);

    /// <summary>Down in one frame, up in the next.</summary>
    public void Tap(Key k)
    {
        Hold(k);
        Frames();
        Release(k);
        Frames();
    }

    // ---- objects

    public GameObject Find(string nameOrPath) =>
        Runtime.Find(nameOrPath) ?? throw new InvalidOperationException($"no object '{nameOrPath}' in scene '{SceneName}'");

    public T Get<T>(string nameOrPath) where T : class =>
        Find(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no {typeof(T).Name}");

    public T Component<T>() where T : class =>
        Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in scene '{SceneName}'");

    // ---- UI buttons

    /// <summary>The centre of a shown element that a pointer there would hit; throws when it is hidden or covered.</summary>
    public Vector2 HitPoint(string buttonName)
    {
        var go = Find(buttonName);
        var rect = Runtime.Ui.RectOf(go) ?? throw new InvalidOperationException($"'{buttonName}' is not shown");
        var c = rect.Center;
        var hit = Runtime.Ui.HitTest(c);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == go) return c;
        throw new InvalidOperationException($"'{buttonName}' is covered by '{hit?.Path ?? "nothing"}'");
    }

    /// <summary>Clicks a UI button with the pointer (down and up in one frame) and runs that frame.</summary>
    public void Click(string buttonName)
    {
        var p = HitPoint(buttonName);
        Runtime.Input.PointerDown(p);
        Runtime.Input.PointerUp(p);
        Frames();
    }

    /// <summary>Starts holding a shown button, as a finger would; the press is delivered in the next frame.</summary>
    public void HoldButton(string buttonName)
    {
        HitPoint(buttonName);
        Runtime.Input.Touch(Find(buttonName), down: true);
    }

    public void ReleaseButton(string buttonName) => Runtime.Input.Touch(Find(buttonName), down: false);

    // ---- immediate-mode GUI

    /// <summary>Clicks a GUI button drawn in the last frame, by its label, and runs the frame.</summary>
    public void ClickGui(string label)
    {
        foreach (var c in Runtime.Gui.Commands)
        {
            if (c.Kind != GuiCommandKind.Button || c.Label != label) continue;
            var p = c.Rect.Center;
            Runtime.Input.PointerDown(p);
            Runtime.Input.PointerUp(p);
            Frames();
            return;
        }
        throw new InvalidOperationException($"no GUI button '{label}' was drawn");
    }

    public bool LogContains(string line) => Log.Contains(line);
}
