using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Game.Layout;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;

namespace Railhorn.Desktop.Loading;

/// <summary>
/// Reads and checks the chosen level's scene file on a worker while level selection's loading dialog is up,
/// so the frame that loads the level four seconds later takes it ready from the source's cache; then lays
/// the level out in a scratch runtime there, so its generators' work (terrain, rails, scenery) waits in
/// <see cref="LayoutCache"/> for the real build. While a level shows Try again it is laid out once more.
/// It only watches: the dialog and its wait are level selection's own, untouched.
/// </summary>
public sealed class LevelPreloader
{
    private readonly ISceneSource _source;
    private string? _started;
    /// <summary>The name of the buttons that load the running level again (pause, level complete, level failed).</summary>
    public const string TryAgainButton = "Reload";

    // the scene that was running when the last read started: each load of a level is laid out for once
    private Scene? _during;
    private Task? _reading;
    // the running level's Try again buttons, found once for each load
    private readonly List<Button> _buttons = new();
    private Scene? _buttonsOf;
    // set when a lay-out starts, so what it stored is let go however the wait for it ended
    private bool _laidOut;
    private string? _levelChosen, _levelName;

    public LevelPreloader(ISceneSource source) => _source = source;

    /// <summary>The level last read ahead, for the log and tests.</summary>
    public string? Started => _started;

    /// <summary>True while a level is being read or laid out.</summary>
    public bool Busy => _reading is { IsCompleted: false };

    /// <summary>
    /// Looks at the running scene once a frame, between frames: starts the read when level selection's dialog
    /// shows, and lays a running level out again while a Try again button shows, as that loads it at once with
    /// no dialog. What is laid out is let go when neither shows any more.
    /// </summary>
    public void Tick(Runtime runtime)
    {
        var scene = runtime.Scenes.ActiveScene;
        var wanted = Wanted(runtime, scene);
        if (wanted == null)
        {
            // what the last level did not take is no more use (once the worker has finished storing it)
            if (_laidOut && !Busy)
            {
                LayoutCache.Clear();
                _laidOut = false;
            }
            _started = null;
            _during = null;
            return;
        }
        if ((wanted == _started && ReferenceEquals(scene, _during)) || Busy) return;
        _started = wanted;
        _during = scene;
        // the level's best run, for its ghost, is read ahead with it
        Railhorn.Game.Replay.ReplayRecording.StoreOf(runtime)?.Preload(wanted);
        Read(wanted);
    }

    private string? Wanted(Runtime runtime, Scene? running)
    {
        var scene = running?.name;
        if (scene != null && SceneNames.LevelNumber(scene) > 0) return TryAgainShown(runtime, running!) ? scene : null;
        if (scene != SceneNames.LevelSelection) return null;
        var selection = runtime.FindFirst<levelSelection>();
        if (selection?.LoadingDialogue is not { } dialog || !dialog.gameObject.activeInHierarchy) return null;
        // the name is looked up in the scenes folder: once for each level chosen, not once a frame
        if (selection.CurrentLevel != _levelChosen)
        {
            _levelChosen = selection.CurrentLevel;
            _levelName = runtime.Scenes.ResolveName(_levelChosen);
        }
        return _levelName;
    }

    private bool TryAgainShown(Runtime runtime, Scene running)
    {
        if (!ReferenceEquals(running, _buttonsOf))
        {
            _buttonsOf = running;
            _buttons.Clear();
            runtime.FindAll(_buttons);
            _buttons.RemoveAll(static b => b.gameObject.name != TryAgainButton);
        }
        foreach (var b in _buttons)
            if (!b.IsDestroyed && b.gameObject.activeInHierarchy) return true;
        return false;
    }

    /// <summary>Waits for the work started last, for tests.</summary>
    public void Wait() => _reading?.Wait();

    // its own method, so the closure is made when a read starts, not on every frame's look
    private void Read(string name)
    {
        _laidOut = true;
        _reading = Task.Run(() =>
        {
            // a scene that cannot be read is reported by the load itself, as before
            if (_source.Prepare(name, out _) is { } prepared) LayOut(prepared);
        });
    }

    /// <summary>
    /// Builds the scene asleep in a runtime of its own and wakes only its generators, in the order the real
    /// build wakes them, so each stores what it makes. Nothing else of the scene runs.
    /// </summary>
    public static void LayOut(IPreparedScene prepared)
    {
        var scratch = new Runtime();
        LayoutCache.Prepare(scratch, () =>
        {
            scratch.BuildAsleep(prepared.Build);
            var objects = scratch.Objects;
            int n = objects.Count;
            for (int i = 0; i < n; i++)
            {
                var go = objects[i];
                if (!go.activeInHierarchy) continue;
                foreach (var c in go.Components.ToArray())
                {
                    if (c is not (RouteBuilder or PlaceOnRoute or TerrainBuilder or SceneryScatter or TunnelHill or TrackBuilder)) continue;
                    // a generator that fails here fails in the real build too, which reports it
                    try { ((Behaviour)c).Awake(); }
                    catch (Exception e) when (e is not OutOfMemoryException) { }
                }
            }
        });
    }
}
