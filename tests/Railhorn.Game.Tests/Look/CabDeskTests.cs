using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Game.Camera;
using Railhorn.Game.Look;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Look;

/// <summary>In the cab view the desk works: the needle reads what the HUD reads, the levers follow the pedals.</summary>
public class CabDeskTests
{
    [Theory]
    [InlineData("level1", 1, "passenger")]
    [InlineData("level7", 7, "cargo")]
    public void Driving_in_the_cab_view_the_needle_shows_the_speed_and_the_levers_follow_the_pedals(string scene, int level, string kind)
    {
        var l = kind == "cargo" ? LevelRun.Cargo(level) : LevelRun.Start(scene, level, driver: null);
        l.Drive();
        var views = l.Host.Get<CameraChange>("Traincamera");
        var glass = l.Find("Train/Loco/CabWindow");
        Assert.True(l.RunToEnd(stop: () => l.ClockTime > 8.0));
        for (int i = 0; i < 3; i++) views.ChangeCamera();
        var cab = l.Find("Train/CabInterior");
        Assert.True(cab.activeInHierarchy);
        // the driver looks out through the open frame, not at the outside of the glass
        Assert.False(glass.activeSelf);

        var desk = cab.GetComponent<CabDesk>()!;
        var meter = l.Runtime.FindAll<SpeedOMeter>().Single();
        var up = l.Find(LevelRun.Accelerate).GetComponent<TrainUiController>()!;
        var down = l.Find(LevelRun.Brake).GetComponent<TrainUiController>()!;
        var horn = l.Find("Hud/Controls/Horn").GetComponent<AudioSource>()!;
        var pullRest = desk.hornPull!.localPosition;
        int throttleOver = 0, brakeOver = 0;
        var speeds = new HashSet<int>();
        for (int frame = 0; frame < 60 * 60 && !l.Completed && !l.Failed; frame++)
        {
            l.Host.Frames(1);
            float needle = AngleAboutZ(desk.needle!.localRotation);
            Assert.Equal(Wrap(desk.NeedleAngle(meter.Trainspeed)), Wrap(needle), 1);
            speeds.Add(meter.Trainspeed / 10);
            float throttle = AngleAboutX(Quaternion.Inverse(Rest(desk.throttle!)) * desk.throttle!.localRotation);
            float brake = AngleAboutX(Quaternion.Inverse(Rest(desk.brakeLever!)) * desk.brakeLever!.localRotation);
            // a lever is over, or on its way, only while its pedal is held
            if (up.pressing && throttle > desk.leverThrow - 0.5f) throttleOver++;
            if (down.pressing && brake < -(desk.leverThrow - 0.5f)) brakeOver++;
            if (horn.isPlaying) Assert.True(desk.hornPull.localPosition.Y < pullRest.Y);
        }
        Assert.True(speeds.Count > 5, $"the needle saw only {speeds.Count} speeds");
        Assert.True(throttleOver > 30, "the throttle never went over while accelerating");
        Assert.True(brakeOver > 10, "the brake lever never went over while braking");

        // back out of the cab, the locomotive has its glass again
        views.ChangeCamera();
        Assert.False(cab.activeInHierarchy);
        Assert.True(glass.activeSelf);
    }

    // the levers stand tilted back 20 degrees at rest (the cab prefabs)
    private static Quaternion Rest(Engine.Core.Transform lever) => Engine.Core.MathX.Euler(-20f, 0f, 0f);

    private static float AngleAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    private static float AngleAboutX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
