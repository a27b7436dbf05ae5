using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Scoring;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Scoring;

/// <summary>
/// The fixture level's straight line with one stop mark on it and the stop judge: the train starts at 0
/// facing +Z at a given speed (its front 6 units ahead of its centre) and the test drives it with the pedals.
/// </summary>
public sealed class StopLine
{
    public const float Far = 160f;

    public PlayFixture Play { get; }
    public StopJudge Judge => Play.Host.Get<StopJudge>("Scoring");
    public StopMark Mark => Play.Host.Get<StopMark>("Halt/Mark");
    public float Speed => Play.Train.speed;

    private StopLine(float speed, float markAt, float routeFrom)
    {
        Play = PlayFixture.Start(s =>
        {
            s.Speed = speed;
            s.Route = PlaySetup.Straight(20, 20f, new Vector3(0, 0, routeFrom));
            s.Extra = rt =>
            {
                var halt = rt.CreateObject("Halt");
                var mark = rt.CreateObject("Mark", halt.transform);
                mark.transform.localPosition = new Vector3(0, 0, markAt);
                mark.AddComponent<StopMark>().title = "Test Halt";
                rt.CreateObject("Scoring").AddComponent<StopJudge>();
            };
        });
    }

    /// <summary>The train at <paramref name="speed"/>, the mark <paramref name="markAt"/> units along the line.</summary>
    public static StopLine Start(float speed, float markAt = Far) => new(speed, markAt, 0f);

    /// <summary>The same line with its first waypoint beyond where a fast train runs in the follower's first idle 2 s, so it never turns back.</summary>
    public static StopLine Long(float speed) => new(speed, Far, 40f);

    /// <summary>A mark a coasting train reaches well before it would roll to a stop by itself (coasting takes 0.6 units/s²).</summary>
    public static float WithinCoast(float speed) => MathF.Min(Far, 6f + speed * speed / 1.2f * 0.6f);

    private GameObject? _held;

    /// <summary>Holds one pedal (or none), as a finger would: the change reaches the train in the next frame.</summary>
    public void Hold(GameObject? pedal)
    {
        if (pedal == _held) return;
        if (_held != null) Play.Runtime.Input.Touch(_held, down: false);
        if (pedal != null) Play.Runtime.Input.Touch(pedal, down: true);
        _held = pedal;
    }

    public GameObject Accelerate => Play.Train.btnUP!;
    public GameObject Brake => Play.Train.btnDown!;

    /// <summary>Runs frames until the mark is judged, calling <paramref name="drive"/> after each.</summary>
    public void RunUntilJudged(Action drive, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames && Mark.grade == StopGrade.Pending; i++)
        {
            Play.Host.Frames(1);
            drive();
        }
    }
}
