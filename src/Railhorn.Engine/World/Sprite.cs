namespace Railhorn.Engine.World;

/// <summary>A picture used by UI images and buttons.</summary>
public sealed class Sprite : Texture
{
    public Sprite(string name) : base(name) { }
}
