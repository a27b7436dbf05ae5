using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Look;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Look;

/// <summary>At a yard that takes a load off the train, the crane picks it up from the wagon rather than out of the air.</summary>
public class CraneHandoffTests
{
    [Theory]
    [InlineData(6, "Sawmill/Crane/Load", "Train/Wagon1/Load")]   // a jib crane over a log wagon
    [InlineData(10, "Port/Gantry/Load", "Train/Wagon1/Trailer")] // a gantry over the pocket wagon
    public void The_hoist_starts_from_the_deck_of_the_wagon_that_stopped_under_it(int level, string cranePath, string wagonLoadPath)
    {
        var l = LevelRun.Cargo(level);
        l.Drive();
        var crane = l.Find(cranePath);
        var handoff = crane.GetComponent<CraneHandoff>()!;
        var wagonLoad = l.Find(wagonLoadPath);
        var part = handoff.container[0].transform;
        var rails = handoff.cargoPoint!.transform.parent!.position.Y;

        // coming in, the hook hangs empty and high: nothing over the locomotive but the hook
        Assert.True(l.RunToEnd(stop: () => CargoPoint.isTrigger));
        Assert.False(part.gameObject.activeSelf);
        Assert.True(handoff.hook[0].position.Y >= rails + handoff.hangHeight - 0.01f, $"the hook hangs at {handoff.hook[0].position.Y - rails:0.0}");

        Assert.True(l.RunToEnd(stop: () => !wagonLoad.activeSelf));
        double lifting = l.ClockTime;
        var deck = CraneHandoff.LoadCentre(wagonLoad);
        // the load is on the hook where it stood on the wagon, at the moment it goes from the wagon
        Assert.True(part.gameObject.activeInHierarchy);
        var miss = part.position - deck;
        Assert.True(new Vector2(miss.X, miss.Z).Length() < 0.2f, $"the crane holds its load {miss} from the wagon's");
        // the wagon's load stands on the deck from its origin: the crane's load rests its foot there
        float bottom = part.position.Y - part.localScale.Y * 0.5f;
        Assert.True(MathF.Abs(bottom - wagonLoad.transform.position.Y) < 0.05f, $"the load's foot is {bottom - wagonLoad.transform.position.Y:0.00} off the deck");

        // then the hoist lifts it from there, the hook with it
        float from = crane.transform.position.Y;
        Assert.True(l.RunToEnd(stop: () => l.ClockTime >= lifting + 2.0));
        Assert.InRange(crane.transform.position.Y - from, 2.0f, 3.2f);
        Assert.Equal(part.position.X, deck.X, 1);
    }
}
