using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Core;

/// <summary>A scene ready to be built into the runtime; checked before the running scene is ended.</summary>
public interface IPreparedScene
{
    string Name { get; }
    /// <summary>Creates the scene's objects. Awake runs after, for the whole scene.</summary>
    void Build(Runtime runtime);
}
