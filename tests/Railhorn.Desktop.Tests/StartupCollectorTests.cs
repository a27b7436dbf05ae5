using System.Runtime;
using Railhorn.Desktop.Platform;
using Xunit;

namespace Railhorn.Desktop.Tests;

/// <summary>Holding collections off is the whole process's state: alone, after the tests that count collections.</summary>
[Collection(StartupCollectorCollection.Name)]
public sealed class StartupCollectorTests
{
    [Fact]
    public void HeldThenReleasedTwice()
    {
        Assert.True(StartupCollector.Hold());
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        StartupCollector.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        StartupCollector.Release();
    }

    [Fact]
    public void ReleasedAfterTheBudgetRanOut()
    {
        Assert.True(StartupCollector.Hold());
        // a start that allocates more than the budget gets its collections back by itself
        var kept = new List<byte[]>();
        for (long n = 0; n < StartupCollector.Budget * 3 / 2; n += 1 << 20) kept.Add(new byte[1 << 20]);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        StartupCollector.Release();
        GC.KeepAlive(kept);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupCollectorCollection
{
    public const string Name = "startup collector";
}
