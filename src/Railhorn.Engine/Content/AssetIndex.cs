namespace Railhorn.Engine.Content;

/// <summary>The picture and sound names a scene may use: the built-in ones and the files in the content folder.</summary>
internal sealed class AssetIndex
{
    public AssetIndex(string? root)
    {
        Pictures = new SortedSet<string>(BuiltInAssets.Pictures, StringComparer.Ordinal);
        Sounds = new SortedSet<string>(BuiltInAssets.Sounds, StringComparer.Ordinal);
        if (root == null) return;
        foreach (var n in ContentPaths.NamesIn(ContentPaths.PicturesDir(root), ".png")) Pictures.Add(n);
        foreach (var n in ContentPaths.NamesIn(ContentPaths.ClipsDir(root), ".wav", ".ogg")) Sounds.Add(n);
    }

    public SortedSet<string> Pictures { get; }
    public SortedSet<string> Sounds { get; }
}
