using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Track;

namespace Railhorn.Game.Scoring;

/// <summary>
/// Where the locomotive's front should come to rest at a station or cargo point: this object's position on
/// the track, facing along the line. It sits in the stop's prefab beside the zone; the level's scene names it
/// and may move it. <see cref="StopJudge"/> fills in how the stop went.
/// </summary>
public class StopMark : Behaviour
{
    /// <summary>The stop's name as the player reads it ("Meadow Halt").</summary>
    public string title = "";

    /// <summary>How the stop went; <see cref="StopGrade.Pending"/> until the train rests at it or runs past.</summary>
    public StopGrade grade;
    /// <summary>Where the front came to rest, from the mark (negative: short of it).</summary>
    public float restOffset;
    /// <summary>The train came faster than normal top speed within <see cref="StopRules.BoostWatch"/> of the mark.</summary>
    public bool boostedIn;
    /// <summary>Passengers waiting at the platform when the train stood.</summary>
    public int boarded;
    /// <summary>The front came within the mark's window: this stop is on the route the train took.</summary>
    public bool reached;
    /// <summary>At the end of the line: the train's speed as its arrival was judged.</summary>
    public float arrivalSpeed;
    /// <summary>The order the train reached its marks in, from 1; 0 while not reached.</summary>
    public int order;

    private Behaviour? _zone;

    public bool IsCargo => Zone() is CargoPoint;

    public override void Awake()
    {
        // the end of the line goes by its terminus's name ("GrandCentral" reads "Grand Central")
        if (title.Length == 0 && IsTerminus && transform.parent is { } p) title = Spaced(p.name);
    }

    private static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>The end of the line: judged as the train arrives (docs/scoring.md), not as it rests.</summary>
    public bool IsTerminus => Zone() is destinationPoint or PracticeComplete;

    /// <summary>The stop's zone beside this mark in its prefab: a station, a cargo point, the destination or the practice end.</summary>
    public Behaviour? Zone()
    {
        if (_zone == null && transform.parent is { } p)
        {
            var go = p.gameObject;
            _zone = (Behaviour?)go.GetComponentInChildren<StationPoint>() ?? (Behaviour?)go.GetComponentInChildren<CargoPoint>()
                ?? (Behaviour?)go.GetComponentInChildren<destinationPoint>() ?? go.GetComponentInChildren<PracticeComplete>();
        }
        return _zone;
    }

    /// <summary>The train has entered the end of the line's zone (the level completes or ends 2 s later).</summary>
    public bool ArrivalStarted => Zone() switch
    {
        destinationPoint d => d.isTriggered,
        PracticeComplete p => p.popup != null && p.popup.activeInHierarchy,
        _ => false,
    };

    /// <summary>The mark's direction along the line, level.</summary>
    public Vector3 Along
    {
        get
        {
            var f = transform.forward;
            f.Y = 0f;
            return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
    }

    /// <summary>A point's place along the line from the mark (negative: before it) and its distance beside the line.</summary>
    public float Offset(Vector3 point, out float beside)
    {
        var along = Along;
        var d = point - transform.position;
        d.Y = 0f;
        float o = Vector3.Dot(d, along);
        beside = MathF.Abs(along.Z * d.X - along.X * d.Z);
        return o;
    }
}
