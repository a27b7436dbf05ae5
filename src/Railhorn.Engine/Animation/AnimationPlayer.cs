using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Animation;

/// <summary>
/// Plays clips by name on its object and its children, in game time. Playing the clip that is already
/// playing goes on from where it is, so calling Play every frame keeps one smooth cycle.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<Transform, (Vector3 pos, Quaternion rot)> _rest = new();
    private AnimationClip? _current;
    private Transform?[] _parts = Array.Empty<Transform?>();
    private float _time;
    private HashSet<string>? _warned;

    /// <summary>Clip names this player holds.</summary>
    public string[] clips = Array.Empty<string>();
    /// <summary>Clip to start with, or empty.</summary>
    public string playAutomatically = "";
    public WrapMode wrapMode = WrapMode.Loop;
    public float speed = 1f;

    public string? CurrentClip => _current?.Name;
    public bool isPlaying => _current != null;

    public override void Start()
    {
        if (playAutomatically.Length > 0) Play(playAutomatically);
    }

    /// <summary>Plays a clip held by this player; an unknown name is logged and ignored.</summary>
    public bool Play(string clipName)
    {
        if (_current != null && _current.Name == clipName) return true;
        if (Array.IndexOf(clips, clipName) < 0)
        {
            WarnOnce(clipName, held: false);
            return false;
        }
        var clip = Engine.Animations.Find(clipName);
        if (clip == null)
        {
            WarnOnce(clipName, held: true);
            return false;
        }
        RestorePose();
        _current = clip;
        _time = 0f;
        _parts = new Transform?[clip.Tracks.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            _parts[i] = path.Length == 0 ? null : transform.FindPath(path);
        }
        return true;
    }

    // callers often ask for a clip every frame: one warning per name, not one per frame
    private void WarnOnce(string clipName, bool held)
    {
        if (!(_warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(clipName)) return;
        Log.Warning(held ? $"{this}: clip '{clipName}' is not defined" : $"{this}: no clip '{clipName}'");
    }

    public void Stop()
    {
        RestorePose();
        _current = null;
    }

    public bool IsPlaying(string clipName) => _current?.Name == clipName;

    public override void LateUpdate()
    {
        if (_current == null) return;
        _time += Time.DeltaTime * speed;
        if (_time > _current.Length)
        {
            if (wrapMode == WrapMode.Loop && _current.Length > 0) _time %= _current.Length;
            else { _time = _current.Length; Apply(_current, _time); _current = null; return; }
        }
        Apply(_current, _time);
    }

    private void Apply(AnimationClip clip, float t)
    {
        // reset touched parts to rest, then add every track's offset
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part == null) continue;
            if (!_rest.TryGetValue(part, out var rest)) { rest = (part.localPosition, part.localRotation); _rest[part] = rest; }
            part.localPosition = rest.pos;
            part.localRotation = rest.rot;
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            var track = clip.Tracks[i];
            if (part == null) continue;
            float v = track.Sample(t);
            switch (track.Property)
            {
                case AnimProperty.RotX: part.localRotation = Quaternion.Normalize(part.localRotation * MathX.Euler(v, 0, 0)); break;
                case AnimProperty.RotY: part.localRotation = Quaternion.Normalize(part.localRotation * MathX.Euler(0, v, 0)); break;
                case AnimProperty.RotZ: part.localRotation = Quaternion.Normalize(part.localRotation * MathX.Euler(0, 0, v)); break;
                case AnimProperty.PosX: part.localPosition += new Vector3(v, 0, 0); break;
                case AnimProperty.PosY: part.localPosition += new Vector3(0, v, 0); break;
                case AnimProperty.PosZ: part.localPosition += new Vector3(0, 0, v); break;
            }
        }
    }

    private void RestorePose()
    {
        foreach (var (part, rest) in _rest)
        {
            part.localPosition = rest.pos;
            part.localRotation = rest.rot;
        }
        _rest.Clear();
    }
}
