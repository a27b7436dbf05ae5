/*
 * Checks the three views of the train camera by its position and direction relative to the train.
 * Level starts a play scene and adds a camera that follows the train; the tests then run frames
 * and measure. NextView only takes effect on the position once a frame has run, so a frame comes
 * before each measurement.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Train;

public class FollowCameraTests
{
    private static PlayFixture Level() => PlayFixture.Start(s =>
    {
        s.Speed = 7f;
        s.Extra = rt =>
        {
            var cam = rt.CreateObject("Camera");
            cam.AddComponent<Engine.World.Camera>();
            cam.AddComponent<TrainFollowCamera>().target = rt.Find("Train")!.transform;
        };
    });

    /// <summary>
    /// Cosine of the angle between the camera's direction and the point: 1 is straight at it, 0.95
    /// about 18 degrees off and 0.8 about 37.
    /// </summary>
    private static float Facing(Transform cam, Vector3 point) => Vector3.Dot(cam.forward, Vector3.Normalize(point - cam.position));

    [Fact]
    public void The_chase_view_keeps_behind_and_above_the_moving_train_looking_at_it()
    {
        var f = Level();
        f.Host.HoldButton("btnUP");
        f.Host.Seconds(5f);
        var cam = f.Host.Find("Camera").transform;
        var train = f.TrainTransform;
        var behind = train.position - cam.position;
        // Projects the offset on the train's heading; a positive result means the camera is
        // behind.
        Assert.InRange(Vector3.Dot(behind, train.forward), 18f, 26f);
        Assert.InRange(cam.position.Y - train.position.Y, 10f, 14f);
        Assert.True(Facing(cam, train.position) > 0.95f);
    }

    [Fact]
    public void The_view_button_cycles_chase_cab_and_high_views()
    {
        var f = Level();
        f.Host.Frames(5);
        var camera = f.Host.Get<TrainFollowCamera>("Camera");
        var cam = camera.transform;
        camera.NextView();
        Assert.Equal(1, camera.view);
        f.Host.Frames(1);
        // In the train's own space the cab position is a constant offset, whichever way the train
        // faces.
        var cab = f.TrainTransform.InverseTransformPointFor(cam.position);
        Assert.True(Vector3.Distance(cab, camera.cabOffset) < 1e-3f, $"cab at {cab}");
        Assert.True(Vector3.Dot(cam.forward, f.TrainTransform.forward) > 0.95f);

        camera.NextView();
        f.Host.Frames(1);
        Assert.True(cam.position.Y - f.TrainTransform.position.Y > 15f);
        Assert.True(Facing(cam, f.TrainTransform.position) > 0.8f);

        camera.NextView();
        // The third step wraps from view 2 to 0.
        Assert.Equal(0, camera.view);
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Takes a world point into the transform's local space, translation included. The matrix must
    /// be invertible, so no axis may have zero scale.
    /// </summary>
    public static Vector3 InverseTransformPointFor(this Transform t, Vector3 world)
    {
        Matrix4x4.Invert(t.localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
}
