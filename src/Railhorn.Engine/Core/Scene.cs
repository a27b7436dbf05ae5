namespace Railhorn.Engine.Core;

/// <summary>The running scene: its name and its position in the build order (-1 when it is not listed).</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public string name { get; }
    public int buildIndex { get; }
    public override string ToString() => name;
}
