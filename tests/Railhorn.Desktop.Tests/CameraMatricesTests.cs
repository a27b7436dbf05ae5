/*
 * Pins down the handedness and layout conventions of the camera matrices by projecting known
 * points and checking where they land. It also covers the conversion to Raylib's matrix form and
 * two values derived from directions, the daylight and the height of the horizon.
 */
using System.Numerics;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.Core;

namespace Railhorn.Desktop.Tests;

public class CameraMatricesTests
{
    /// <summary>
    /// System.Numerics uses row vectors, so the view comes before the projection in the product.
    /// The w is handed out because dividing by it hides its sign, and a negative w is what marks a
    /// point behind the camera.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Vector3 camPos, Quaternion camRot, out float w)
    {
        var vp = CameraMatrices.View(camPos, camRot) * CameraMatrices.Projection(60f, 16f / 9f, 0.3f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        w = clip.W;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void A_camera_behind_a_train_looking_along_plus_z_sees_it_in_the_middle()
    {
        var ndc = Ndc(new Vector3(0, 0, 0), new Vector3(0, 0, -20), Quaternion.Identity, out var w);
        Assert.True(w > 0f);
        Assert.Equal(0f, ndc.X, 4);
        Assert.Equal(0f, ndc.Y, 4);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Right_stays_right_and_up_stays_up_for_a_turned_camera()
    {
        // camera turned to look along +X: its right is -Z, its up is +Y
        var rot = MathX.Euler(0, 90, 0);
        var pos = new Vector3(-10, 2, 0);
        // Ten units ahead of the camera and three to its right, at its own height.
        var right = Ndc(new Vector3(0, 2, -3), pos, rot, out _);
        var up = Ndc(new Vector3(0, 5, 0), pos, rot, out _);
        Assert.True(right.X > 0.1f, $"right at {right}");
        Assert.True(up.Y > 0.1f, $"up at {up}");
    }

    [Fact]
    public void Points_behind_the_camera_are_clipped()
    {
        Ndc(new Vector3(0, 0, -30), new Vector3(0, 0, -20), Quaternion.Identity, out var w);
        Assert.True(w < 0f);
    }

    [Fact]
    public void Raylib_matrices_are_the_column_vector_form()
    {
        // Scale first, then translation: the point (1, 1, 1) becomes (5, 6, 7) in both forms.
        // Uneven offsets make a swapped row or column visible.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3, 4, 5);
        var r = CameraMatrices.ToRaylib(m);
        Assert.Equal(new Vector4(3, 4, 5, 1), new Vector4(r.M14, r.M24, r.M34, r.M44));
        var p = new Vector3(1, 1, 1);
        var column = new Vector3(r.M11 * p.X + r.M12 * p.Y + r.M13 * p.Z + r.M14, r.M21 * p.X + r.M22 * p.Y + r.M23 * p.Z + r.M24, r.M31 * p.X + r.M32 * p.Y + r.M33 * p.Z + r.M34);
        Assert.Equal(Vector3.Transform(p, m), column);
    }

    [Theory]
    [InlineData(65f, 1f, 1f)]     // a morning sun: full daylight
    [InlineData(90f, 1f, 1f)]     // straight down: noon
    [InlineData(-5f, 0f, 0.02f)]  // pointing 5° up, the sun is below the horizon: dark
    [InlineData(-90f, 0f, 0f)]
    public void Daylight_falls_as_the_sun_goes_below_the_horizon(float pitch, float min, float max)
    {
        // Positive pitch tips the +Z axis downwards, so this is the direction the light travels,
        // not the direction towards the sun.
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(pitch, 0, 0));
        Assert.InRange(WorldRenderer.Daylight(forward), min, max);
    }

    [Fact]
    public void The_horizon_is_mid_screen_for_a_level_camera_and_lower_when_looking_up()
    {
        Assert.Equal(0.5f, CameraMatrices.HorizonFraction(Quaternion.Identity, 60f), 4);
        // A negative pitch looks up. The fraction grows towards the bottom of the screen, so a
        // lower horizon is above 0.5.
        Assert.True(CameraMatrices.HorizonFraction(MathX.Euler(-20, 0, 0), 60f) > 0.5f);
    }
}
