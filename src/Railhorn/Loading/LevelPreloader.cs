using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Railhorn.Game.Menus;

namespace Railhorn.Desktop.Loading;

/// <summary>
/// Reads and checks the chosen level's scene file on a worker while level selection's loading dialog is up,
/// so the frame that loads the level four seconds later takes it ready from the source's cache. It only
/// watches: the dialog and its wait are level selection's own, untouched.
/// </summary>
public sealed class LevelPreloader
{
    private readonly ISceneSource _source;
    private string? _started;
    private Task? _reading;

    public LevelPreloader(ISceneSource source) => _source = source;

    /// <summary>The level last read ahead, for the log and tests.</summary>
    public string? Started => _started;

    /// <summary>True while a level is being read.</summary>
    public bool Busy => _reading is { IsCompleted: false };

    /// <summary>Looks at the running scene once a frame, between frames, and starts the read when the dialog shows.</summary>
    public void Tick(Runtime runtime)
    {
        if (runtime.Scenes.ActiveScene?.name != SceneNames.LevelSelection) { _started = null; return; }
        var selection = runtime.FindFirst<levelSelection>();
        if (selection?.LoadingDialogue is not { } dialog || !dialog.gameObject.activeInHierarchy) return;
        var level = selection.CurrentLevel;
        if (level == _started || runtime.Scenes.ResolveName(level) is not { } name) return;
        _started = level;
        Read(name);
    }

    // its own method, so the closure is made when a read starts, not on every frame's look
    private void Read(string name) =>
        // a scene that cannot be read is reported by the load itself, as before
        _reading = Task.Run(() => _source.Prepare(name, out _));
}
