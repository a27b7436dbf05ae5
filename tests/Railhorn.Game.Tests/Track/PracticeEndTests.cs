/*
 * Moves objects with different tags into the practice end zone and checks that only the train
 * swaps the game canvas for the popup and brings back the modes scene. The Watch starts after the
 * entry frame, so its time is the delay before the scene change.
 */
using System.Numerics;
using Railhorn.Game.Level;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

public class PracticeEndTests
{
    [Theory]
    [InlineData("train", true)]
    [InlineData("goat", false)]
    [InlineData("CrossingTrain", false)]
    public void The_train_at_the_practice_end_shows_the_popup_and_returns_to_modes_2_seconds_later(string tag, bool ends)
    {
        var host = EventScene.Load(s =>
        {
            s.Add<PracticeComplete>(s.Zone("PracticeEnd", Vector3.Zero), p =>
            {
                p.GamePlaycanvas = s.Object("GamePlayCanvas");
                p.popup = s.Object("Popup", active: false);
            });
            s.Mover("Mover", tag);
        }, SceneNames.Practice, otherScenes: SceneNames.Modes);
        host.Frames();
        host.Find("Mover").transform.position = Vector3.Zero;
        host.Frames();
        var w = new Watch(host);

        Assert.Equal(ends, host.Find("Popup").activeSelf);
        Assert.Equal(!ends, host.Find("GamePlayCanvas").activeSelf);
        // Gives up after 240 frames, about 4 s. For the other tags this whole run shows that the
        // practice scene stays loaded.
        host.RunUntil(() => host.SceneName == SceneNames.Modes, 4 * 60);
        Assert.Equal(ends ? SceneNames.Modes : SceneNames.Practice, host.SceneName);
        // the load asked for at 2 s happens at the start of the next frame
        if (ends) Assert.InRange(w.Game, 2.0, 2.0 + 1.5 / 60);
    }
}
