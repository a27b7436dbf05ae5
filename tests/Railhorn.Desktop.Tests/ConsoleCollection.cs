namespace Railhorn.Desktop.Tests;

/// <summary>
/// Tests that swap the process's console writers or run the program's entry point, which writes to them: run
/// one at a time, or one test's capture catches another's lines.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}
