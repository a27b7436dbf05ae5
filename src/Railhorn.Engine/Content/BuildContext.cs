using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Content;

/// <summary>The objects of one build of a scene, by plan, for binding references.</summary>
internal sealed class BuildContext
{
    public BuildContext(Runtime runtime) { Runtime = runtime; }
    public Runtime Runtime { get; }
    public Dictionary<ObjectPlan, GameObject> Objects { get; } = new();
}
