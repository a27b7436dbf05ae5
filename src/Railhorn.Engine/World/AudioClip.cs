namespace Railhorn.Engine.World;

/// <summary>A sound, by name, from content/clips or synthesised.</summary>
public sealed class AudioClip
{
    public AudioClip(string name) { Name = name; }
    public string Name { get; }
    public override string ToString() => Name;
}
