namespace Railhorn.Desktop.Content;

/// <summary>Runs the scene-file checks for --validate and returns the exit code.</summary>
public static class SceneValidationAdapter
{
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        // the scene-file validator is not part of this build yet
        Console.Error.WriteLine("railhorn: scene validation is not available in this build");
        return 2;
    }
}
