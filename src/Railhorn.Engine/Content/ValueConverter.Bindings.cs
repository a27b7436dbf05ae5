using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Content;

// button bindings: the methods a button's clicks call, checked by name
internal sealed partial class ValueConverter
{
    private Factory? ConvertClicks(SceneNode node, in Where w)
    {
        if (node.Kind != SceneNodeKind.Array)
            return Fail(node, w, $"expects a list of \"@object Component.Method\", found {node.Describe()}");
        var bindings = new List<ParsedClick>();
        bool ok = true;
        // A bad entry does not end the loop, so one run reports the problems of the whole list; a
        // single failure still rejects the field.
        for (int i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            var iw = w with { Field = $"{w.Field}[{i}]" };
            if (ParseClick(item, iw) is { } b) bindings.Add(b);
            else ok = false;
        }
        if (!ok) return null;
        return ctx =>
        {
            // Each build gets its own ClickEvent, while the parsed bindings are shared between
            // builds. An empty list gives an event without bindings, and an entry whose target
            // resolved to null is left out.
            var ev = new ClickEvent();
            foreach (var b in bindings)
                if (b.Target != null) ev.Bind(new ClickBinding(ctx.Objects[b.Target], b.Type, b.Method, b.Arg));
            return ev;
        };
    }

    // a class, not a tuple: a tuple's fields cannot carry the component type's trimming annotation
    private sealed class ParsedClick(ObjectPlan? target, [DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string method, string? arg)
    {
        public readonly ObjectPlan? Target = target;
        [DynamicallyAccessedMembers(Component.ReflectedMembers)]
        public readonly Type Type = type;
        public readonly string Method = method;
        /// <summary>
        /// Null when the entry has no parentheses; "()" gives an empty text, which still counts as
        /// an argument.
        /// </summary>
        public readonly string? Arg = arg;
    }

    private ParsedClick? ParseClick(SceneNode item, in Where w)
    {
        const string form = "write \"@object Component.Method\" or \"@object Component.Method(argument)\"";
        if (item.Kind != SceneNodeKind.String) { Fail(item, w, $"expects a binding text, found {item.Describe()}; {form}"); return null; }
        var text = item.Text.Trim();
        int space = text.IndexOf(' ');
        if (!text.StartsWith('@') || space < 0) { Fail(item, w, $"'{text}' is not a binding; {form}"); return null; }
        var call = text[(space + 1)..].Trim();
        string? arg = null;
        int paren = call.IndexOf('(');
        if (paren >= 0)
        {
            if (!call.EndsWith(')')) { Fail(item, w, $"'{text}' has no closing ')'; {form}"); return null; }
            // The argument is kept exactly as written, spaces included; only the name before '('
            // is trimmed.
            arg = call[(paren + 1)..^1];
            call = call[..paren].Trim();
        }
        int dot = call.IndexOf('.');
        // Refuses a missing or leading dot and a trailing one, so both names have at least one
        // character.
        if (dot <= 0 || dot == call.Length - 1) { Fail(item, w, $"'{text}' does not name Component.Method; {form}"); return null; }
        var typeName = call[..dot];
        var method = call[(dot + 1)..];
        var type = _registry.Find(typeName);
        if (type == null)
        {
            var names = _registry.Names.ToList();
            var hint = NameSuggestions.Hint(typeName, names, out var nearest);
            Fail(item, w, $"unknown component '{typeName}'{hint}", nearest);
            return null;
        }
        if (!Resolve(text[..space], item, w, out var target)) return null;
        // A component derived from the named type also counts. With a null target this test is
        // skipped, but the method name is still checked below.
        if (target != null && !target.Components.Exists(c => type.IsAssignableFrom(c.Type)))
        {
            var has = target.Components.Select(c => c.TypeName).Distinct().ToList();
            Fail(item, w, $"'{target.Path}' has no {typeName} ({(has.Count == 0 ? "it has no components" : "it has " + string.Join(", ", has))})");
            return null;
        }
        if (UiSystem.FindBindable(type, method, arg != null) == null)
        {
            var candidates = BindableMethods(type, arg != null);
            var hint = NameSuggestions.Hint(method, candidates, out var nearest);
            var shape = arg != null ? "with one text parameter" : "without parameters";
            Fail(item, w, $"{typeName} has no public method '{method}' {shape}{hint}", nearest);
            return null;
        }
        return new ParsedClick(target, type, method, arg);
    }

    /// <summary>
    /// Supplies names for the spelling hint only; UiSystem.FindBindable decides whether a method is
    /// accepted.
    /// </summary>
    private static List<string> BindableMethods([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, bool withArgument)
    {
        var result = new List<string>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // Property accessors are public methods too, but have special names and would make
            // poor suggestions.
            if (m.DeclaringType == typeof(object) || m.IsSpecialName || m.IsGenericMethod) continue;
            var ps = m.GetParameters();
            if (withArgument ? ps.Length == 1 && ps[0].ParameterType == typeof(string) : ps.Length == 0) result.Add(m.Name);
        }
        return result.Distinct().ToList();
    }
}
