using System.Globalization;
using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Layout;

/// <summary>
/// Lays out a route from a short path description and creates its waypoints as children named WP0, WP1, …
/// every <see cref="spacing"/> units, so levels stay editable by hand. The path is a list of segments:
/// <c>S40</c> straight 40 units, <c>L30:80</c> curve 30° left over 80 units, <c>R15:40</c> right;
/// a suffix <c>^3</c> or <c>_3</c> climbs or descends 3 units over that segment. A branch starts at a point
/// of another route given as a waypoint index (fractions allowed).
/// </summary>
public class RouteBuilder : Behaviour, ICheckedValues
{
    /// <summary>The longest route a level can hold, in units (the longest level runs about 1,300).</summary>
    public const float MaxLength = 20_000f;
    public const int MaxWaypoints = 5_000;
    private const float MaxTurn = 1_080f;
    private const float MaxClimb = 500f;
    private const int MaxSegments = 2_000;

    public string path = "S200";
    /// <summary>Initial heading in degrees about Y; 0 is +Z, 90 is +X.</summary>
    public float heading;
    public float spacing = 20f;
    /// <summary>Distance from the start to the first waypoint; the spacing when 0.</summary>
    public float firstAt;
    public RouteBuilder? branchOf;
    public float branchIndex;

    private readonly List<Vector3> _centre = new();
    private readonly List<float> _headings = new();
    private readonly List<Vector3> _waypoints = new();
    private bool _built;
    private const float Step = 0.5f;

    /// <summary>Centre line sampled every half unit, from the start.</summary>
    public IReadOnlyList<Vector3> CentreLine { get { EnsureBuilt(); return _centre; } }

    public IReadOnlyList<Vector3> WaypointPositions { get { EnsureBuilt(); return _waypoints; } }

    public float Length { get { EnsureBuilt(); return (_centre.Count - 1) * Step; } }

    public override void Awake() => EnsureBuilt();

    /// <summary>Builds once; safe to call from any other component's Awake.</summary>
    public void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        var (start, yaw) = StartPose();
        Trace(start, yaw);
        PlaceWaypoints();
    }

    private (Vector3, float) StartPose()
    {
        if (branchOf != null)
        {
            branchOf.EnsureBuilt();
            return branchOf.PoseAtIndex(branchIndex);
        }
        return (transform.position, heading);
    }

    /// <summary>Position and heading at a waypoint index (fractions interpolate along the line; negative goes back toward the start).</summary>
    public (Vector3 position, float heading) PoseAtIndex(float index)
    {
        EnsureBuilt();
        float d = (firstAt > 0 ? firstAt : spacing) + index * spacing;
        return PoseAtDistance(d);
    }

    public (Vector3 position, float heading) PoseAtDistance(float d)
    {
        EnsureBuilt();
        if (_centre.Count == 0) return (transform.position, heading);
        float f = Math.Clamp(d / Step, 0, _centre.Count - 1);
        int i = (int)MathF.Floor(f);
        int j = Math.Min(i + 1, _centre.Count - 1);
        float u = f - i;
        return (Vector3.Lerp(_centre[i], _centre[j], u), _headings[i] + (_headings[j] - _headings[i]) * u);
    }

    private void Trace(Vector3 p, float yaw)
    {
        _centre.Clear();
        _headings.Clear();
        _centre.Add(p);
        _headings.Add(yaw);
        foreach (var seg in Parse(path))
        {
            int steps = Math.Max(1, (int)MathF.Round(seg.Length / Step));
            float dYaw = seg.Turn / steps;
            float startY = p.Y;
            for (int s = 1; s <= steps; s++)
            {
                yaw += dYaw;
                var dir = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad));
                p += dir * (seg.Length / steps);
                float t = (float)s / steps;
                p.Y = startY + seg.Climb * t * t * (3 - 2 * t);
                _centre.Add(p);
                _headings.Add(yaw);
            }
        }
    }

    private void PlaceWaypoints()
    {
        _waypoints.Clear();
        // a scene may also list waypoints by hand; then they are kept as they are
        if (transform.childCount > 0)
        {
            for (int i = 0; i < transform.childCount; i++) _waypoints.Add(transform.GetChild(i).position);
            return;
        }
        float total = (_centre.Count - 1) * Step;
        float first = firstAt > 0 ? firstAt : spacing;
        int n = 0;
        for (float d = first; d <= total + 0.01f; d += spacing)
        {
            var (pos, _) = PoseAtDistance(d);
            var wp = Engine.CreateObject("WP" + n.ToString(CultureInfo.InvariantCulture), transform);
            wp.transform.position = pos;
            _waypoints.Add(pos);
            n++;
        }
    }

    private readonly record struct Segment(float Length, float Turn, float Climb);

    private static IEnumerable<Segment> Parse(string text)
    {
        foreach (var raw in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var token = raw;
            float climb = 0f;
            int c = token.IndexOfAny(new[] { '^', '_' });
            if (c > 0)
            {
                climb = Num(token[(c + 1)..]) * (token[c] == '^' ? 1 : -1);
                token = token[..c];
            }
            char kind = char.ToUpperInvariant(token[0]);
            var body = token[1..];
            switch (kind)
            {
                case 'S':
                    yield return new Segment(Num(body), 0, climb);
                    break;
                case 'L':
                case 'R':
                    var parts = body.Split(':');
                    float deg = Num(parts[0]);
                    float len = parts.Length > 1 ? Num(parts[1]) : deg * 2f;
                    yield return new Segment(len, kind == 'R' ? deg : -deg, climb);
                    break;
                default:
                    throw new FormatException($"route segment '{raw}': use S<length>, L<degrees>:<length> or R<degrees>:<length>");
            }
        }
    }

    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    public void CheckValues(ValueCheck check)
    {
        var length = PathProblem(path, out var problem);
        if (problem != null) check.Fail("path", problem);
        check.Within("spacing", spacing, 0.5f, 1_000f);
        check.Within("firstAt", firstAt, 0f, MaxLength);
        check.Within("heading", heading, -3_600f, 3_600f);
        check.Within("branchIndex", branchIndex, -MaxWaypoints, MaxWaypoints);
        if (problem == null && spacing >= 0.5f && length / spacing > MaxWaypoints)
            check.Fail("spacing", $"makes more than {MaxWaypoints} waypoints on a route {length:0} units long; space them further apart");
    }

    /// <summary>The length of a path text, with what is wrong in it (null when nothing is); the same rules as the build.</summary>
    public static float PathProblem(string? text, out string? problem)
    {
        problem = null;
        float total = 0f;
        var tokens = (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // no segment, no waypoint: a follower on the route would have nothing to take
        if (tokens.Length == 0) { problem = "has no segments: write S<length>, L<degrees>:<length> or R<degrees>:<length>"; return 0f; }
        if (tokens.Length > MaxSegments) { problem = $"has {tokens.Length} segments; a route takes at most {MaxSegments}"; return 0f; }
        foreach (var raw in tokens)
        {
            var token = raw;
            string? Bad(string why) => $"segment '{raw}' {why}: write S<length>, L<degrees>:<length> or R<degrees>:<length>, with ^<rise> or _<fall> after it";
            int c = token.IndexOfAny(new[] { '^', '_' });
            if (c == 0) { problem = Bad("has no kind"); return 0f; }
            if (c > 0)
            {
                if (!TryNum(token[(c + 1)..], out var climb) || MathF.Abs(climb) > MaxClimb) { problem = Bad($"climbs by no number up to {MaxClimb}"); return 0f; }
                token = token[..c];
            }
            char kind = char.ToUpperInvariant(token[0]);
            var body = token[1..];
            float len;
            switch (kind)
            {
                case 'S':
                    if (!TryNum(body, out len)) { problem = Bad("has no length"); return 0f; }
                    break;
                case 'L':
                case 'R':
                {
                    var parts = body.Split(':');
                    if (parts.Length > 2 || !TryNum(parts[0], out var deg)) { problem = Bad("has no angle"); return 0f; }
                    if (MathF.Abs(deg) > MaxTurn) { problem = Bad($"turns more than {MaxTurn}°"); return 0f; }
                    len = deg * 2f;
                    if (parts.Length > 1 && !TryNum(parts[1], out len)) { problem = Bad("has no length after ':'"); return 0f; }
                    break;
                }
                default:
                    problem = Bad($"starts with '{token[0]}'");
                    return 0f;
            }
            if (len < 0f) { problem = Bad("has a length below 0"); return 0f; }
            total += len;
            if (total > MaxLength) { problem = $"makes a route longer than {MaxLength:0} units"; return 0f; }
        }
        return total;
    }

    private static bool TryNum(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
