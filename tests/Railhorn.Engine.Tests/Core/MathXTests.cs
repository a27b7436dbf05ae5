/*
 * Pins down the conventions of MathX: angles are in degrees, +Z is forward and +Y is up, roll
 * about Z comes first, then pitch about X, then yaw about Y. Many checks turn a unit axis and
 * compare where it lands, because a quaternion and its negation are the same rotation and
 * comparing components could fail on equal turns. Others measure the angle between two rotations.
 * Exact equality is kept for cases where the very input value must come back.
 */
using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Tests.Core;

public class MathXTests
{
    /// <summary>
    /// An absolute distance that suits unit vectors. Callers that compare angles in degrees pass a
    /// wider one.
    /// </summary>
    private const float Tol = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>
    /// The last row shows the order: pitch 45 lowers +Z to (0, -0.707, 0.707), then yaw 90 carries
    /// the +Z part over to +X, giving (0.707, -0.707, 0).
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0)]    // turn right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    [InlineData(45, 90, 0, 0.7071068f, -0.7071068f, 0)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Forward(MathX.Euler(x, y, z)));

    [Fact]
    public void Roll_is_applied_first_then_pitch_then_yaw()
    {
        // up after roll 90 points -X; pitch then leaves it; yaw 90 turns -X to +Z
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, MathX.Euler(30, 90, 90)));
    }

    /// <summary>
    /// The rows keep pitch within 90 degrees of level, written as 0 to 90 or 270 to 360, because
    /// only there do the same three numbers come back. A pitch of 100 is the same rotation as (80,
    /// 180, 180).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 10)]
    [InlineData(80, 200, 300)]
    [InlineData(280, 359, 1)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(89, 10, 20)]
    public void ToEuler_inverts_Euler(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 2e-2f);
        Assert.InRange(MathX.Angle(MathX.Euler(e), MathX.Euler(x, y, z)), 0f, 0.05f);
    }

    /// <summary>
    /// At pitch 90 or 270, yaw and roll turn about the same vertical line, so only their
    /// combination can be recovered. With roll fixed at 0, (90, 30, 20) has to come back with yaw
    /// 30 - 20 = 10, and (270, 200, 45) with yaw 200 + 45 = 245. That is why yaw is compared with
    /// the input only when z is 0.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 20)]
    [InlineData(270, 30, 0)]
    [InlineData(270, 200, 45)]
    public void ToEuler_at_straight_up_or_down_puts_the_turn_in_yaw_and_keeps_the_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);

        Assert.Equal(x, e.X, 1e-2f);
        Assert.Equal(0f, e.Z);
        Assert.InRange(MathX.Angle(MathX.Euler(e), q), 0f, 0.05f);
        if (z == 0) Assert.Equal(y, e.Y, 1e-2f);
    }

    [Fact]
    public void ToEuler_wraps_into_0_to_360()
    {
        Near(new Vector3(270, 315, 0), MathX.ToEuler(MathX.Euler(-90, -45, 0)), 1e-2f);
        Near(new Vector3(350, 0, 0), MathX.ToEuler(MathX.Euler(-10, 0, 0)), 1e-2f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, -1, 2)]
    [InlineData(0, 1, 0)]   // parallel to up: any upright choice, but no NaN
    [InlineData(0, -2, 0)]
    public void LookRotation_points_forward_along_the_direction_and_keeps_up_upward(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = MathX.LookRotation(dir);

        Near(Vector3.Normalize(dir), Forward(q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // For a direction straight up or down the up vector fixes no roll, so only the forward
        // check above applies to those rows.
        if (x != 0 || z != 0)
        {
            Assert.Equal(0f, right.Y, 1e-5f); // no roll
            Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        }
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void LookRotation_with_a_custom_up()
    {
        var q = MathX.LookRotation(Vector3.UnitX, Vector3.UnitZ);
        Near(Vector3.UnitX, Forward(q));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, q));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)]
    public void Slerp_clamps_its_fraction(float t, float degreesFromStart)
    {
        var a = Quaternion.Identity;
        var b = MathX.Euler(0, 90, 0);
        Assert.Equal(degreesFromStart, MathX.Angle(a, MathX.Slerp(a, b, t)), 0.05f);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees through 0, so the midpoint faces +Z. The long way
    /// would face -Z.
    /// </summary>
    [Fact]
    public void Slerp_takes_the_short_way_round()
    {
        var a = MathX.Euler(0, 350, 0);
        var b = MathX.Euler(0, 10, 0);
        Near(Forward(MathX.Euler(0, 0, 0)), Forward(MathX.Slerp(a, b, 0.5f)));
    }

    [Fact]
    public void RotateTowards_turns_at_most_the_given_degrees_and_stops_exactly_at_the_target()
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(0, 100, 0);
        var q = from;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            var next = MathX.RotateTowards(q, to, 30f);
            seen.Add(MathX.Angle(q, next));
            q = next;
        }

        // The angle from the start goes 30, 60, 90, 100, 100: the fourth step is cut to the
        // remaining 10 and the fifth has nothing left to turn.
        Assert.Equal(new[] { 30f, 30f, 30f, 10f, 0f }, seen.Select(a => MathF.Round(a, 2)));
        Assert.Equal(to, q); // the very target, not a near miss
        Assert.Equal(to, MathX.RotateTowards(from, to, 1000f));
        Assert.Equal(from, MathX.RotateTowards(from, to, 0f));
        // A negative step does not turn away from the target; it leaves the rotation as it was.
        Assert.Equal(from, MathX.RotateTowards(from, to, -5f));
    }

    [Fact]
    public void MoveTowards_and_Lerp()
    {
        Assert.Equal(3f, MathX.MoveTowards(1f, 10f, 2f));
        // Only 1 remains, so a step of 2 stops at the target instead of reaching 11. The step
        // carries no sign: the next line moves downward because its target lies below.
        Assert.Equal(10f, MathX.MoveTowards(9f, 10f, 2f));
        Assert.Equal(-1f, MathX.MoveTowards(1f, -10f, 2f));
        Assert.Equal(5f, MathX.Lerp(0f, 10f, 0.5f));
        Assert.Equal(10f, MathX.Lerp(0f, 10f, 3f));
    }
}
