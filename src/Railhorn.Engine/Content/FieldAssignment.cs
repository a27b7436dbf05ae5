using System.Reflection;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

/// <summary>
/// A field value as written in a file, with what is needed to check it once every object exists: the scope
/// its references resolve in and the file it came from.
/// </summary>
internal sealed class FieldAssignment
{
    public FieldAssignment(string field, FieldInfo? info, SceneNode value, ReferenceScope scope, string file)
    {
        Field = field; Info = info; Value = value; Scope = scope; File = file;
    }

    /// <summary>The field name as written; "enabled" of a behaviour has no <see cref="Info"/>.</summary>
    public string Field { get; }
    public FieldInfo? Info { get; }
    public SceneNode Value { get; }
    public ReferenceScope Scope { get; }
    public string File { get; }

    /// <summary>Set by the check: applies the value to a built component.</summary>
    public Action<Component, BuildContext>? Apply { get; set; }
}
