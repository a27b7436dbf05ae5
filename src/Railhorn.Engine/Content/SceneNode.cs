namespace Railhorn.Engine.Content;

/// <summary>
/// A JSON value read from a content file, with the line and column where it starts, so that every problem
/// found later (not only syntax errors) can point into the file.
/// </summary>
public sealed class SceneNode
{
    internal SceneNode(SceneNodeKind kind, int line, int column)
    {
        Kind = kind; Line = line; Column = column;
    }

    public SceneNodeKind Kind { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>The text of a string, the source text of a number.</summary>
    public string Text { get; internal set; } = "";
    public double Number { get; internal set; }

    /// <summary>Properties of an object, in file order, with the position of each key.</summary>
    public List<SceneProperty> Properties { get; } = new();

    /// <summary>Keys that appear a second time in the object; only the first counts.</summary>
    public List<SceneProperty> Repeated { get; } = new();

    public List<SceneNode> Items { get; } = new();

    public SceneNode? this[string key]
    {
        get
        {
            foreach (var p in Properties) if (p.Key == key) return p.Value;
            return null;
        }
    }

    /// <summary>How the value reads in a message: its kind and a short quote.</summary>
    public string Describe() => Kind switch
    {
        SceneNodeKind.Object => "an object",
        SceneNodeKind.Array => $"a list of {Items.Count}",
        SceneNodeKind.String => Text.Length > 40 ? $"text \"{Text[..40]}…\"" : $"text \"{Text}\"",
        SceneNodeKind.Number => $"the number {Text}",
        SceneNodeKind.True => "true",
        SceneNodeKind.False => "false",
        _ => "null",
    };
}
