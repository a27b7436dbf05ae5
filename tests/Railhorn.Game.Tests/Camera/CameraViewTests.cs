/*
 * Checks the view button, which steps through five cameras, and the opening shot, which hands over
 * to the game after a fixed time. Cab builds a scene with only the front camera active and a
 * button bound to ChangeCamera, so presses take the same way as a player's. The opening shot is
 * watched frame by frame while the clock is stopped and restarted, which separates game time from
 * real time.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Game.Camera;
using Railhorn.Game.Tests.Track;

namespace Railhorn.Game.Tests.Camera;

public class CameraViewTests
{
    private static readonly string[] Views = { "FrontCamera", "LeftCamera", "RightCamera", "InnerCamera", "TopCamera" };

    private static HeadlessHost Cab()
    {
        return EventScene.Load(s =>
        {
            var c = s.Add<CameraChange>(s.Object("CameraSwitcher"), c =>
            {
                c.frontcam = s.Object("FrontCamera");
                c.LeftCamera = s.Object("LeftCamera", active: false);
                c.RightCamera = s.Object("RightCamera", active: false);
                c.InnerCamera = s.Object("InnerCamera", active: false);
                c.TopCamera = s.Object("TopCamera", active: false);
                c.trainInterior = s.Object("TrainInterior", active: false);
                c.cameraChangeCount = 3; // the scene's value does not count
            });
            var canvas = s.Object("Hud");
            s.Add<Canvas>(canvas);
            var button = s.Object("ViewButton", parent: canvas);
            s.Add<RectTransform>(button, r => r.sizeDelta = new Vector2(120, 120));
            s.Add<Image>(button);
            s.Add<Button>(button).onClick.Bind(new ClickBinding(c.gameObject, typeof(CameraChange), nameof(CameraChange.ChangeCamera), null));
        });
    }

    [Fact]
    public void Each_press_steps_front_left_right_cab_top_front_and_the_interior_shows_only_in_the_cab()
    {
        var host = Cab();
        host.Frames();
        // Joins the names of whatever is active, so two cameras left on together would read
        // "FrontCamera+LeftCamera" and fail the comparison.
        string Shown() => string.Join("+", Views.Where(v => host.Find(v).activeSelf).Append(host.Find("TrainInterior").activeSelf ? "TrainInterior" : "").Where(x => x != ""));

        var seen = new List<string> { Shown() };
        // Six presses go once round the five views and one step further, which covers the wrap
        // from top to front and the step after it.
        for (int i = 0; i < 6; i++)
        {
            host.Click("ViewButton");
            seen.Add(Shown());
        }

        Assert.Equal(new[]
        {
            "FrontCamera", "LeftCamera", "RightCamera", "InnerCamera+TrainInterior", "TopCamera", "FrontCamera", "LeftCamera",
        }, seen);
        // Front counts as 0, so six presses end at 6 - 5 = 1, the left camera. Counting on from
        // the scene's 3 would end elsewhere.
        Assert.Equal(1, host.Component<CameraChange>().cameraChangeCount);
    }

    /// <summary>
    /// The second number is in real seconds: 2 s run, the pause, then the remaining 3 s of game
    /// time, so a pause of 3 s gives 2 + 3 + 3 = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.0)]
    [InlineData(3f, 8.0)]
    public void The_opening_shot_hands_over_after_5_seconds_of_game_time(float pauseFor, double realSeconds)
    {
        var host = EventScene.Load(s =>
        {
            s.Add<AnimatedCamera>(s.Object("OpeningShot"), a =>
            {
                a.GamePlayCanvas = s.Object("GamePlayCanvas", active: false);
                a.timer = s.Object("Timer", active: false);
                a.Traincamera = s.Object("TrainCamera", active: false);
            });
        });
        host.Frames(); // the scene's start step asks for the handover
        // The handover counts as done when the opening shot's object can no longer be found.
        var w = new Watch(host).On("handover", () => host.Runtime.Find("OpeningShot") == null);
        w.Seconds(2f);
        host.Runtime.Clock.TimeScale = 0f;
        w.Seconds(pauseFor);
        // The pause alone must not bring the handover about: the shot is still there and the game
        // canvas still hidden.
        Assert.NotNull(host.Runtime.Find("OpeningShot"));
        Assert.False(host.Find("GamePlayCanvas").activeSelf);
        host.Runtime.Clock.TimeScale = 1f;
        // Only 3 of these 5 seconds are needed; the rest would reveal a late handover or a second
        // change.
        w.Seconds(5f);

        Assert.Equal(new[] { $"on@{realSeconds:0.###}" }, w.RealChanges("handover"));
        Assert.True(host.Find("GamePlayCanvas").activeSelf);
        Assert.True(host.Find("Timer").activeSelf);
        Assert.True(host.Find("TrainCamera").activeSelf);
    }
}
