using Railhorn.Engine.Input;
using Railhorn.Game.Level;
using Railhorn.Game.Replay;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Replay;

/// <summary>A run recorded while it was played, replayed headless in a world of its own, ends exactly as it did.</summary>
public class ReplayRoundTripTests
{
    private readonly ITestOutputHelper _out;

    public ReplayRoundTripTests(ITestOutputHelper output) { _out = output; }

    public static TheoryData<string, int, bool> Levels => new()
    {
        { "practice", 0, false }, { "level1", 1, false }, { "level2", 2, false }, { "level3", 3, true }, { "level4", 4, false },
        { "level5", 5, false }, { "level6", 6, false }, { "level7", 7, true }, { "level8", 8, false }, { "level9", 9, false },
        { "level10", 10, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_driven_by_the_scripted_driver_replays_to_the_same_end(string scene, int level, bool branch)
    {
        var (_, run) = ReplayRig.Autoplay(scene, level, d => d.takeTurn = branch);
        Assert.Equal(RunOutcome.Completed, run.End.Outcome);

        // through the file, as the game keeps it
        var bytes = ReplayFile.ToBytes(run);
        Assert.True(ReplayFile.TryParse(bytes, scene, out var read, out var error), error);
        var check = ReplayVerifier.Check(read!, ReplayRig.Scenes);
        _out.WriteLine($"{scene}: {run.End}; {bytes.Length} bytes; replayed: {check.Replayed}");
        Assert.Null(check.DivergedAt);
        Assert.True(check.Reproduced, $"recorded {run.End}, replayed {check.Replayed}");
    }
}
