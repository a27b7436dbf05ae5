using System.Numerics;
using Railhorn.Game.Look;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Look;

/// <summary>Each level ends on a picture of its own: the end panels show over the train where it stopped.</summary>
public class EndShotTests
{
    [Theory]
    [InlineData("level1", 1, false)]
    [InlineData("level2", 2, true)]  // the goats left on the line: the train hits them
    public void Behind_the_end_panel_the_level_shows_its_train_from_a_camera_of_its_own(string scene, int level, bool fail)
    {
        var l = LevelRun.Start(scene, level, driver: null);
        l.Drive(d => d.ignoreAnimals = fail);
        Assert.True(l.RunToEnd(stop: () => l.Completed || l.Failed));
        Assert.Equal(fail, l.Failed);
        l.Host.Frames(2);

        var shot = l.Find("Traincamera/EndShot");
        var camera = l.Runtime.World.ActiveCamera!;
        Assert.Same(shot, camera.gameObject);
        var end = l.Find("Traincamera").GetComponent<EndShot>()!;
        var train = l.Train.transform;
        var toTrain = Vector3.Normalize(train.TransformPoint(end.lookAt) - camera.transform.position);
        Assert.True(Vector3.Dot(camera.transform.forward, toTrain) > 0.999f, "the end camera looks away from the train");
        float distance = Vector3.Distance(train.position, camera.transform.position);
        Assert.InRange(distance, 10f, 40f);
    }
}
