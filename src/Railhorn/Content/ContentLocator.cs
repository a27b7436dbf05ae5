namespace Railhorn.Desktop.Content;

/// <summary>
/// Finds the game's content folder: RAILHORN_CONTENT when set, else a "content" folder holding scenes or
/// fonts, searched upward from the program's folder and then from the working directory.
/// </summary>
public static class ContentLocator
{
    public const string EnvironmentVariable = "RAILHORN_CONTENT";

    public static string? FindRoot() =>
        FindRoot(System.Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    public static string? FindRoot(string? overridePath, params string[] startDirectories)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Directory.Exists(overridePath) ? Path.GetFullPath(overridePath) : null;
        foreach (var start in startDirectories)
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "fonts")))
                    return candidate;
            }
        }
        return null;
    }
}
