using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;
using Railhorn.Game.Look;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Look;

/// <summary>At a yard that takes a load off the train, the crane lifts the wagon's own load off, in view, before the fade.</summary>
public class CraneHandoffTests
{
    [Theory]
    [InlineData(6, "Sawmill/Crane/Load", "Train/Wagon1/Load")]   // a jib crane over a log wagon
    [InlineData(10, "Port/Gantry/Load", "Train/Wagon1/Trailer")] // a gantry over the pocket wagon
    public void The_wagons_load_is_lifted_swung_and_set_down_in_the_yard_before_the_fade(int level, string cranePath, string wagonLoadPath)
    {
        var l = LevelRun.Cargo(level);
        l.Drive();
        var crane = l.Find(cranePath);
        var handoff = crane.GetComponent<CraneHandoff>()!;
        var wagonLoad = l.Find(wagonLoadPath);
        var pieces = Enumerable.Range(0, wagonLoad.transform.childCount).Select(wagonLoad.transform.GetChild)
            .Where(t => t.gameObject.GetComponent<MeshRenderer>() != null).ToArray();
        Assert.NotEmpty(pieces);
        var yard = handoff.cargoPoint!.transform.parent!;
        float rails = yard.position.Y;

        // coming in, the hook hangs empty and high: nothing over the locomotive but the hook
        Assert.True(l.RunToEnd(stop: () => CargoPoint.isTrigger));
        double entered = l.ClockTime;
        Assert.False(handoff.container[0].activeSelf);
        Assert.True(handoff.hook[0].position.Y >= rails + handoff.hangHeight - 0.01f, $"the hook hangs at {handoff.hook[0].position.Y - rails:0.0}");

        // the hook comes down onto the wagon's load while it still rides on the wagon
        float lowest = float.MaxValue, highest = float.MinValue;
        Assert.True(l.RunToEnd(stop: () =>
        {
            lowest = MathF.Min(lowest, handoff.hook[0].position.Y);
            if (pieces[0].parent == crane.transform) highest = MathF.Max(highest, pieces[0].position.Y);
            return handoff.SetDown || l.Shown("FadeCamera");
        }));
        Assert.True(handoff.SetDown, "the load is still on the hook when the fade begins");
        Assert.False(l.Shown("FadeCamera"));
        Assert.True(l.ClockTime - entered < 3.0);
        Assert.True(lowest < wagonLoad.transform.position.Y + 3f, $"the hook came down only to {lowest - wagonLoad.transform.position.Y:0.0} over the load");
        // lifted clear of the wagon on the way, then set down on the yard's ground, off the line
        Assert.True(highest > wagonLoad.transform.position.Y + 2f, $"the load rose only to {highest - wagonLoad.transform.position.Y:0.0}");
        foreach (var piece in pieces)
        {
            Assert.True(piece.parent == yard, $"{piece.name} is under {piece.parent?.name}, not {yard.name}");
            var local = Vector3.Transform(piece.position - yard.position, Quaternion.Inverse(yard.rotation));
            Assert.True(MathF.Abs(local.X) > 3f, $"{piece.name} set down {local.X:0.0} from the track's centre");
            Assert.InRange(piece.position.Y - rails, 0f, 3f);
        }
        // the stop's own rules are untouched: the load object goes at 3 s, the crane at 8 s; what was set down stays
        Assert.True(wagonLoad.activeSelf);
        Assert.True(l.RunToEnd(stop: () => l.ClockTime >= entered + 8.5));
        Assert.False(wagonLoad.activeSelf);
        Assert.False(l.Exists(cranePath));
        Assert.All(pieces, p => Assert.True(p.gameObject.activeInHierarchy));
    }
}
