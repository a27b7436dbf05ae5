using System.Globalization;
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Settings;
using Railhorn.Game.Train;

namespace Railhorn.Game.Replay;

/// <summary>
/// A see-through copy of the locomotive that drives the level's best run alongside the player's train, and
/// the time ahead of it or behind it ("+1.2 s": this far behind the best run at this point of the line). It
/// has no collider, no tag and no button: nothing in the level can see it, so a run ends as it would without.
/// </summary>
public class GhostRun : Behaviour
{
    /// <summary>The ghost's tint: a pale blue through which the world shows.</summary>
    public static readonly Vector4 Tint = new(0.62f, 0.85f, 1f, 0.35f);
    public static readonly Vector4 AheadColor = new(0.45f, 0.95f, 0.55f, 1f);
    public static readonly Vector4 BehindColor = new(1f, 0.7f, 0.35f, 1f);

    /// <summary>The run it drives.</summary>
    public ReplayRun? run;
    /// <summary>The time against the ghost, shown while the player's train moves.</summary>
    public Text? deltaText;
    /// <summary>Seconds behind the best run (negative: ahead), at the distance the train has come.</summary>
    public float delta;

    // every figure a label can show, made once: the label changes as the train runs and must not allocate
    private static readonly string[] Labels = BuildLabels();
    private GhostTrack? _track;
    private TrainController? _train;
    private double _origin;
    private float _distance;
    private Vector3 _last;
    private bool _started;
    // the best run while it is still being read on a worker: the level does not wait for the disk
    private Task<ReplayRun?>? _reading;
    private string _scene = "";

    /// <summary>
    /// Gives every level that loads from now on the ghost of its best run, when <c>rh.replay.ghost</c> is on and
    /// <paramref name="bestOf"/> has one for the level's scene. Only a completed run races: the best of a level
    /// never finished is a crash or a timeout, and a line counting up behind it says nothing.
    /// </summary>
    public static void AttachTo(Runtime runtime, Func<string, ReplayRun?> bestOf) =>
        AttachTo(runtime, scene => Task.FromResult(bestOf(scene)));

    /// <summary>
    /// As above, with the best run read on a worker: a read that has not finished when the level loads joins
    /// the level when it has, at the place the best run had reached by then; one that finds nothing leaves.
    /// </summary>
    public static void AttachTo(Runtime runtime, Func<string, Task<ReplayRun?>> bestOf)
    {
        runtime.Scenes.SceneLoaded += scene =>
        {
            if (!LevelWatch.IsLevel(scene.name)) return;
            if (!GameSettings.For(runtime).IsOn(SettingDefs.Ghost)) return;
            var reading = bestOf(scene.name);
            if (reading.IsCompletedSuccessfully && !Races(reading.Result, scene.name)) return;
            var ghost = runtime.CreateObject("Ghost").AddComponent<GhostRun>();
            if (reading.IsCompletedSuccessfully) ghost.run = reading.Result;
            else
            {
                ghost._reading = reading;
                ghost._scene = scene.name;
            }
        };
    }

    /// <summary>Whether a kept best run is one a ghost may drive on the scene: completed, of that scene, with a path.</summary>
    public static bool Races(ReplayRun? best, string scene) =>
        best != null && best.End.Completed && best.Scene == scene && best.Poses.Length >= 2;

    public override void Start()
    {
        _train = Engine.FindFirst<TrainController>();
        _origin = Time.Time;
        if (_reading == null) Begin(0f);
    }

    private void Begin(float t)
    {
        if (run == null || _train == null) return;
        _track = new GhostTrack(run.Poses);
        _last = _train.transform.position;
        BuildBody(_train.transform);
        deltaText ??= BuildLabel();
        Place(t);
    }

    // the worker's read has ended: the ghost joins the level, or leaves when there is no best run for it
    private void Joined()
    {
        var reading = _reading!;
        _reading = null;
        var best = reading.IsCompletedSuccessfully ? reading.Result : null;
        if (!Races(best, _scene))
        {
            DestroyAtEndOfFrame(gameObject);
            return;
        }
        run = best;
        Begin((float)(Time.Time - _origin));
    }

    public override void LateUpdate()
    {
        if (_reading != null)
        {
            if (!_reading.IsCompleted) return;
            Joined();
        }
        if (_track == null || _train == null || _train.IsDestroyed) return;
        float t = (float)(Time.Time - _origin);
        var p = _train.transform.position;
        _distance += Vector3.Distance(p, _last);
        _last = p;
        Place(t);
        if (deltaText == null) return;
        // until the train has set off there is nothing to compare
        if (!_started && _distance < 1f) { deltaText.text = ""; return; }
        _started = true;
        var ghostTime = _track.TimeAt(_distance) ?? _track.Duration;
        delta = t - ghostTime;
        int tenths = Math.Clamp((int)MathF.Round(delta * 10f), -999, 999);
        deltaText.text = Labels[tenths + 999];
        deltaText.color = tenths <= 0 ? AheadColor : BehindColor;
    }

    private void Place(float t)
    {
        var (position, rotation) = _track!.At(t);
        transform.localPosition = position;
        transform.localRotation = rotation;
    }

    /// <summary>The locomotive's shapes, copied with their places under the train into a see-through body.</summary>
    private void BuildBody(Transform train)
    {
        var body = train.Find("Loco") ?? train;
        if (body == train) CopyShapes(train, transform, skipChildren: true);
        else Mirror(body, transform);
    }

    private void Mirror(Transform source, Transform parent)
    {
        var copy = Engine.CreateObject(source.name, parent).transform;
        copy.localPosition = source.localPosition;
        copy.localRotation = source.localRotation;
        copy.localScale = source.localScale;
        CopyShapes(source, copy, skipChildren: false);
    }

    private void CopyShapes(Transform source, Transform into, bool skipChildren)
    {
        if (source.gameObject.GetComponent<MeshRenderer>() is { } mr)
        {
            var shape = into.gameObject.AddComponent<MeshRenderer>();
            shape.mesh = mr.mesh;
            shape.meshData = mr.meshData;
            shape.color = new Vector4(Vector3.Lerp(new Vector3(mr.color.X, mr.color.Y, mr.color.Z), new Vector3(Tint.X, Tint.Y, Tint.Z), 0.6f), Tint.W);
        }
        if (skipChildren) return;
        for (int i = 0; i < source.childCount; i++) Mirror(source.GetChild(i), into);
    }

    /// <summary>
    /// A line under the track-ahead strip (or the level timer, on a HUD without the strip), on the in-level
    /// controls so it hides with them.
    /// </summary>
    private Text? BuildLabel()
    {
        var panel = Engine.Find("Hud/Controls/TrackStrip") ?? Engine.Find("Hud/Controls/TimerPanel");
        if (panel == null) return null;
        var go = Engine.CreateObject("GhostDelta", panel.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0f);
        // below the braking guide's slot, which sits right under the strip
        rt.anchoredPosition = new Vector2(0f, 48f);
        rt.sizeDelta = new Vector2(0f, 40f);
        var text = go.AddComponent<Text>();
        text.fontSize = 30;
        text.font = "bold";
        text.shadow = true;
        text.raycastTarget = false;
        return text;
    }

    private static string[] BuildLabels()
    {
        var labels = new string[1999];
        for (int i = -999; i <= 999; i++)
        {
            var figure = (Math.Abs(i) / 10f).ToString("0.0", CultureInfo.InvariantCulture);
            labels[i + 999] = "ghost " + (i > 0 ? "+" : i < 0 ? "\u2212" : "\u00b1") + figure + " s";
        }
        return labels;
    }
}
