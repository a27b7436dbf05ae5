namespace Railhorn.Desktop.Tests;

/// <summary>
/// Tests that lay levels out ahead, into the one process-wide store of prepared layout: run alone, or another
/// test's level takes (or a new preparation drops) what this one counts on.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LayoutCacheCollection
{
    public const string Name = "layout cache";
}
