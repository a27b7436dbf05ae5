/*
 * Runs the menu backdrop headless for forty simulated seconds and checks once a second that the
 * locomotive and the last carriage stay on the circular track, face along it and keep their
 * spacing.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Menus;

namespace Railhorn.Game.Tests.Menus;

public class MenuBackdropTests
{
    [Fact]
    public void The_train_runs_round_the_loop_on_the_rails_with_its_carriages_behind()
    {
        var host = new HeadlessHost(new CodeSceneSource().Add("s", rt => rt.CreateObject("Backdrop").AddComponent<MenuBackdrop>()));
        host.Load("s");
        var backdrop = host.Get<MenuBackdrop>("Backdrop");
        var loco = host.Find("Backdrop/Locomotive").transform;
        var last = host.Find("Backdrop/Carriage2").transform;

        for (int second = 0; second < 40; second++)
        {
            host.Seconds(1f);
            foreach (var car in new[] { loco, last })
            {
                // Height is dropped, so the radius is measured in the ground plane from the world
                // origin, where the backdrop stands.
                var flat = new Vector2(car.position.X, car.position.Z);
                Assert.InRange(flat.Length(), backdrop.trackRadius - 0.01f, backdrop.trackRadius + 0.01f);
                // facing along the loop: square to the radius
                Assert.InRange(Vector2.Dot(Vector2.Normalize(flat), new Vector2(car.forward.X, car.forward.Z)), -0.01f, 0.01f);
            }
            Assert.InRange(Vector3.Distance(loco.position, last.position), 11f, 13f);
        }
        // The travelled distance must stay within one lap, 2π times the radius, however long the
        // train has run.
        Assert.InRange(backdrop.TrainDistance, 0f, MathF.Tau * backdrop.trackRadius);
    }
}
