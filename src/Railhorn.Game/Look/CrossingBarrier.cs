using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Platform;

namespace Railhorn.Game.Look;

/// <summary>
/// Brings a crossing's barrier booms down across the road while the horn holds the road cars. It waits until
/// every held car has driven clear of the line (a car caught on the crossing is let out first), so a boom
/// never comes down onto a car. Only the look: the cars are held by the horn, not by the barrier.
/// </summary>
public class CrossingBarrier : Behaviour
{
    /// <summary>The road cars the horn holds.</summary>
    public WaypointMover[] cars = Array.Empty<WaypointMover>();
    /// <summary>The booms' pivots: raised they stand upright, lowered they turn by <see cref="downAngles"/>.</summary>
    public Transform[] booms = Array.Empty<Transform>();
    /// <summary>Each boom's turn about its pivot's X when down, in degrees.</summary>
    public float[] downAngles = Array.Empty<float>();
    /// <summary>Seconds a boom takes to come down.</summary>
    public float seconds = 2.5f;

    private float _down;
    private Quaternion[] _raised = Array.Empty<Quaternion>();

    /// <summary>How far down the booms are, 0 raised to 1 across the road.</summary>
    public float Down => _down;

    // after the scene's wiring, before the first frame
    public override void Start()
    {
        _raised = new Quaternion[booms.Length];
        for (int i = 0; i < booms.Length; i++) _raised[i] = booms[i].localRotation;
    }

    public override void Update()
    {
        float want = Held() ? 1f : 0f;
        if (_down == want) return;
        float step = Time.DeltaTime / MathF.Max(seconds, 1e-3f);
        _down = want > _down ? MathF.Min(_down + step, 1f) : MathF.Max(_down - step, 0f);
        float k = _down * _down * (3f - 2f * _down);
        for (int i = 0; i < booms.Length; i++)
        {
            float angle = i < downAngles.Length ? downAngles[i] : 90f;
            booms[i].localRotation = _raised[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * k * MathF.PI / 180f);
        }
    }

    private bool Held()
    {
        if (cars.Length == 0) return false;
        foreach (var car in cars)
            if (car == null || !car.stopped || car.clearing) return false;
        return true;
    }
}
