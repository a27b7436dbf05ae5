using System.Reflection;

namespace Railhorn.Desktop.CommandLine;

/// <summary>The version the build was stamped with, as the player and a bug report see it.</summary>
public static class BuildInfo
{
    /// <summary>"1.0.0", or "1.0.0+abc1234" when the build knows its commit (shortened to 7 characters).</summary>
    public static string Version { get; } = Read();

    /// <summary>The line of --version and the head of --help.</summary>
    public static string Title => "Railhorn " + Version;

    private static string Read()
    {
        var assembly = typeof(BuildInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+');
        return plus >= 0 && informational.Length > plus + 8 ? informational[..(plus + 8)] : informational;
    }
}
