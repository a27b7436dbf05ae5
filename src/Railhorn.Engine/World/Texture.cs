namespace Railhorn.Engine.World;

/// <summary>A picture, by name. The desktop renderer loads it from content/pictures or makes it from a built-in recipe.</summary>
public class Texture
{
    public Texture(string name) { Name = name; }
    public string Name { get; }
    public override string ToString() => Name;
}
