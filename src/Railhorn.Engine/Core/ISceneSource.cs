namespace Railhorn.Engine.Core;

/// <summary>Where scenes come from: scene files, or fixtures made in code.</summary>
public interface ISceneSource
{
    /// <summary>The scenes in build order; a scene's build index is its position here.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    /// <summary>Every scene this source can build (the build order and possibly more).</summary>
    IEnumerable<string> Names { get; }

    /// <summary>Prepares a scene by its exact name, or returns null with the reasons.</summary>
    IPreparedScene? Prepare(string exactName, out string? error);
}
