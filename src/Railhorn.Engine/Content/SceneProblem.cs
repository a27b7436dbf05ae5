namespace Railhorn.Engine.Content;

/// <summary>
/// One problem found in a scene or prefab file: where it is (file, line, column, object path, field), what is
/// wrong, and the nearest valid name when there is one.
/// </summary>
public sealed record SceneProblem(string File, int Line, int Column, string ObjectPath, string Field, string Message, string? Suggestion = null)
{
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        var what = ObjectPath.Length > 0 && Field.Length > 0 ? $"object '{ObjectPath}', field '{Field}'"
            : ObjectPath.Length > 0 ? $"object '{ObjectPath}'"
            : Field.Length > 0 ? $"field '{Field}'"
            : "";
        return what.Length > 0 ? $"{where}: {what}: {Message}" : $"{where}: {Message}";
    }
}
