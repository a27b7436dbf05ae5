/*
 * Converts in two steps: the check reads a parsed node and appends to the shared problem list, and
 * the returned factory later supplies the value for a build. ConvertField adds what the type alone
 * does not tell, nullability and whether the name speaks of a colour, then Convert picks a branch
 * by type. Lists call Convert again for each element, with an index added to the field name in
 * messages. A null factory means the value was refused, so callers must test for it before
 * building. Object references, assets and lists are left to the factory, because they depend on
 * the build.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Content;

/// <summary>
/// Checks a field value from a file against the C# type of the field and turns it into a factory that makes
/// the value for one build. Every problem is reported; a value with a problem gives no factory.
/// </summary>
internal sealed partial class ValueConverter
{
    private readonly ComponentRegistry _registry;
    private readonly AssetIndex _assets;
    /// <summary>
    /// Belongs to the caller; conversion only appends to it.
    /// </summary>
    private readonly List<SceneProblem> _problems;
    /// <summary>
    /// Reads nullable annotations: string and string? are the same runtime type, so the field's
    /// Type cannot tell them apart.
    /// </summary>
    private readonly NullabilityInfoContext _nullability = new();

    public ValueConverter(ComponentRegistry registry, AssetIndex assets, List<SceneProblem> problems)
    {
        _registry = registry; _assets = assets; _problems = problems;
    }

    /// <summary>What a message about a value names, and where its references resolve.</summary>
    public readonly record struct Where(string File, string ObjectPath, string Field, ReferenceScope Scope);

    /// <summary>
    /// Makes the value for one build. A null Factory means a refused value, whereas a Factory that
    /// returns null stands for a valid null; mixing up the two would lose a problem or invent one.
    /// </summary>
    public delegate object? Factory(BuildContext ctx);

    /// <summary>True when a field of this type can be written in a file.</summary>
    public static bool IsSupported(Type t)
    {
        // Unwraps int? to int, so a nullable value type is supported whenever its plain type is.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(string)) return true;
        if (t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)) return true;
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        if (AssetCatalog.IsAssetType(t) || t == typeof(ClickEvent)) return true;
        var element = ElementType(t);
        // Lists go one level deep: int[] passes, but int[][] fails because its element int[] has
        // an element type of its own. Convert applies the same test, and the two must stay in
        // step.
        return element != null && ElementType(element) == null && IsSupported(element);
    }

    /// <summary>The element type of an array or List, else null.</summary>
    public static Type? ElementType(Type t)
    {
        // Arrays of several dimensions are left out, and the next line accepts List<> itself but
        // no interface or derived class.
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A factory for a field's value, or null after reporting why the value does not fit.</summary>
    public Factory? ConvertField(FieldInfo field, SceneNode node, in Where where)
    {
        // Value types skip this lookup because Convert recognises int? from the type itself.
        // WriteState tells what may be assigned; a field from code without annotations is Unknown
        // and counts as not nullable.
        bool nullable = !field.FieldType.IsValueType && _nullability.Create(field).WriteState == NullabilityState.Nullable;
        return Convert(field.FieldType, node, where, IsColorName(field.Name), nullable);
    }

    /// <summary>
    /// The field name is the only sign that a Vector4 is a colour; it lets the file leave out alpha
    /// and changes the wording of messages. Renaming a field can therefore change which values it
    /// accepts.
    /// </summary>
    private static bool IsColorName(string name) => name.Contains("color", StringComparison.OrdinalIgnoreCase) || name.Contains("colour", StringComparison.OrdinalIgnoreCase);

    private Factory? Convert(Type type, SceneNode node, in Where w, bool color, bool nullable)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            // Null is settled here, before unwrapping; any other value is converted as the plain
            // type, since a boxed int? has the same form as a boxed int.
            if (node.Kind == SceneNodeKind.Null) return static _ => null;
            type = under;
        }
        // Null for a plain value type falls through, and the branch of that type reports it.
        // ClickEvent falls through as well, to be refused by ConvertClicks as something other than
        // a list.
        if (node.Kind == SceneNodeKind.Null && !type.IsValueType && type != typeof(ClickEvent))
        {
            // Objects, components and assets may be null whatever their annotation says; text and
            // lists need a nullable field.
            if (nullable || type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || AssetCatalog.IsAssetType(type))
                return static _ => null;
            return Fail(node, w, $"expects {Expected(type, color)}, found null");
        }

        if (type == typeof(bool))
        {
            if (node.Kind == SceneNodeKind.True) return Const(true);
            if (node.Kind == SceneNodeKind.False) return Const(false);
            return Fail(node, w, $"expects true or false, found {node.Describe()}");
        }
        if (type == typeof(int) || type == typeof(long))
        {
            if (node.Kind != SceneNodeKind.Number) return Fail(node, w, $"expects a whole number, found {node.Describe()}");
            double d = node.Number;
            double min = type == typeof(int) ? int.MinValue : long.MinValue, max = type == typeof(int) ? int.MaxValue : long.MaxValue;
            // Judges the value, not the spelling: 3.0 passes as 3 and 2.5 is refused. Infinity
            // equals its own floor, so it needs the separate test.
            if (d != Math.Floor(d) || double.IsInfinity(d)) return Fail(node, w, $"expects a whole number, found {node.Describe()}");
            if (d < min || d > max) return Fail(node, w, $"the number {node.Text} is out of range");
            return type == typeof(int) ? Const((int)d) : Const((long)d);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (node.Kind != SceneNodeKind.Number) return Fail(node, w, $"expects a number, found {node.Describe()}");
            // The narrowing cast can overflow: 1e39 is finite as a double but infinite as a float,
            // so a double field takes it and a float field refuses it.
            if (!double.IsFinite(node.Number) || (type == typeof(float) && !float.IsFinite((float)node.Number)))
                return Fail(node, w, $"the number {node.Text} is out of range");
            return type == typeof(float) ? Const((float)node.Number) : Const(node.Number);
        }
        if (type == typeof(string))
        {
            if (node.Kind != SceneNodeKind.String) return Fail(node, w, $"expects text, found {node.Describe()}");
            return Const(node.Text);
        }
        if (type.IsEnum) return ConvertEnum(type, node, w);
        if (type == typeof(Vector2)) return Numbers(node, w, 2, color) is { } v2 ? Const(new Vector2(v2[0], v2[1])) : null;
        if (type == typeof(Vector3)) return Numbers(node, w, 3, color) is { } v3 ? Const(new Vector3(v3[0], v3[1], v3[2])) : null;
        if (type == typeof(Vector4))
        {
            // A hex text is accepted for any Vector4, even when the field name does not mention a
            // colour.
            if (node.Kind == SceneNodeKind.String) return ParseHexColor(node, w) is { } c ? Const(c) : null;
            // The negative count lets a colour have three or four numbers. Three leave alpha at 1,
            // so [1, 0, 0] becomes (1, 0, 0, 1); a Vector4 that is not a colour must have all
            // four.
            var v4 = Numbers(node, w, color ? -4 : 4, color);
            if (v4 == null) return null;
            return Const(new Vector4(v4[0], v4[1], v4[2], v4.Length > 3 ? v4[3] : 1f));
        }
        // Written as three angles for MathX.Euler, not as the four parts of the quaternion.
        if (type == typeof(Quaternion))
            return Numbers(node, w, 3, false) is { } e ? Const(MathX.Euler(e[0], e[1], e[2])) : null;
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ConvertReference(type, node, w);
        if (AssetCatalog.IsAssetType(type)) return ConvertAsset(type, node, w);
        if (type == typeof(ClickEvent)) return ConvertClicks(node, w);

        var element = ElementType(type);
        // Repeats the one-level rule of IsSupported, so a nested list ends at the failure below.
        if (element != null && ElementType(element) == null && IsSupported(element))
            return ConvertList(type, element, node, w, color);
        return Fail(node, w, $"a field of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Words the "found null" message only; other mismatches are worded by the branch that finds
    /// them.
    /// </summary>
    private static string Expected(Type type, bool color)
    {
        if (type == typeof(string)) return "text";
        if (type == typeof(ClickEvent)) return "a list of \"@object Component.Method\"";
        if (ElementType(type) != null) return "a list";
        if (type == typeof(Vector4) && color) return "a colour";
        return "a value";
    }

    private Factory? ConvertEnum(Type type, SceneNode node, in Where w)
    {
        var names = Enum.GetNames(type);
        if (node.Kind != SceneNodeKind.String)
            return Fail(node, w, $"expects one of the names of {type.Name}, found {node.Describe()}", null, names);
        // Names must match exactly, including case. The test has to come before Enum.Parse, which
        // would also accept a number such as "2" or several names joined by commas.
        if (Array.IndexOf(names, node.Text) < 0)
        {
            var hint = NameSuggestions.Hint(node.Text, names, out var nearest);
            return Fail(node, w, $"'{node.Text}' is not a {type.Name}{hint}", nearest);
        }
        return Const(Enum.Parse(type, node.Text));
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers; a negative count allows one less (colours without alpha).</summary>
    private float[]? Numbers(SceneNode node, in Where w, int count, bool color)
    {
        // A count of -4 gives want = 4 with allowShort set, so 3 or 4 items pass; a count of 3
        // accepts exactly 3.
        int want = Math.Abs(count);
        bool allowShort = count < 0;
        string expect = allowShort ? $"a list of {want - 1} or {want} numbers" : $"a list of {want} numbers";
        if (color && want == 4) expect += " or \"#rrggbb\"";
        if (node.Kind != SceneNodeKind.Array) { Fail(node, w, $"expects {expect}, found {node.Describe()}"); return null; }
        if (node.Items.Count != want && !(allowShort && node.Items.Count == want - 1))
        {
            Fail(node, w, $"expects {expect}, found {node.Describe()}");
            return null;
        }
        var result = new float[node.Items.Count];
        bool ok = true;
        for (int i = 0; i < result.Length; i++)
        {
            var item = node.Items[i];
            // Tests the value after the cast to float, so a number too large for a float is
            // refused here too.
            if (item.Kind != SceneNodeKind.Number || !float.IsFinite((float)item.Number))
            {
                Fail(item, w with { Field = $"{w.Field}[{i}]" }, $"expects a number, found {item.Describe()}");
                ok = false;
                // Goes on to the remaining items so each bad one is reported under its own index;
                // the partly filled array is dropped at the end.
                continue;
            }
            result[i] = (float)item.Number;
        }
        return ok ? result : null;
    }

    private Vector4? ParseHexColor(SceneNode node, in Where w)
    {
        var s = node.Text;
        // The length counts the '#', so 7 means six digits and 9 means eight. AllowHexSpecifier
        // permits neither a sign nor spaces, so the rest must be hex digits throughout.
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            // Moves the three colour bytes up and adds full alpha, so both forms unpack alike:
            // "#ff8000" becomes 0xFF8000FF, giving (1, 0.502, 0, 1) after division by 255.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        Fail(node, w, $"'{s}' is not a colour: write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1");
        return null;
    }

    private Factory? ConvertList(Type listType, Type element, SceneNode node, in Where w, bool color)
    {
        if (node.Kind != SceneNodeKind.Array) return Fail(node, w, $"expects a list, found {node.Describe()}");
        var items = new Factory?[node.Items.Count];
        bool ok = true;
        // The annotation of the element type is not read, so null is passed as allowed for
        // elements of reference types, even in a List<string>.
        bool elementNullable = !element.IsValueType;
        for (int i = 0; i < items.Length; i++)
        {
            // The colour flag passes down to the elements, so a Vector4[] named "colors" may hold
            // entries of three numbers.
            items[i] = Convert(element, node.Items[i], w with { Field = $"{w.Field}[{i}]" }, color, elementNullable);
            ok &= items[i] != null;
        }
        // One refused element refuses the whole list. Past this point no factory is null, which
        // the ! operators in the lambdas rely on.
        if (!ok) return null;
        var factories = items!;
        if (listType.IsArray)
            return ctx =>
            {
                // Made inside the factory, so builds never share an array; the elements come from
                // their own factories, in file order.
                var a = Array.CreateInstance(element, factories.Length);
                for (int i = 0; i < factories.Length; i++) a.SetValue(factories[i]!(ctx), i);
                return a;
            };
        // The reflection work is done once, during conversion; each build then only calls the
        // delegate.
        var newList = ListMaker(element);
        return ctx =>
        {
            var list = newList(factories.Length);
            for (int i = 0; i < factories.Length; i++) list.Add(factories[i]!(ctx));
            return list;
        };
    }

    // a generic helper rather than Activator: the trimmer sees which list is made
    private static Func<int, IList> ListMaker(Type element) =>
        typeof(ValueConverter).GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element).CreateDelegate<Func<int, IList>>();

    /// <summary>
    /// ListMaker finds this method through reflection and binds it to Func&lt;int, IList&gt;, so a
    /// change to its parameters or return type compiles but fails when a list field is converted.
    /// </summary>
    private static IList NewList<T>(int capacity) => new List<T>(capacity);

    /// <summary>Three numbers, for positions, rotations and scales of objects.</summary>
    public Vector3? Vector3Of(SceneNode node, in Where w) =>
        Numbers(node, w, 3, false) is { } v ? new Vector3(v[0], v[1], v[2]) : null;

    // ---------------------------------------------------------------- assets

    private Factory? ConvertAsset(Type type, SceneNode node, in Where w)
    {
        // Every asset type other than AudioClip is treated as a picture here, so a new kind of
        // asset needs its own case for the wording and the index.
        bool sound = type == typeof(AudioClip);
        var kind = sound ? "sound" : "picture";
        if (node.Kind != SceneNodeKind.String) return Fail(node, w, $"expects the name of a {kind}, found {node.Describe()}");
        var name = node.Text;
        // Checked before the index, so that a name with a folder or extension is answered with how
        // to write it rather than with "no such picture".
        if (!ContentPaths.IsPlainName(name))
            return Fail(node, w, $"'{name}' is not a {kind} name: name a file of content/{(sound ? "clips" : "pictures")} without its folder or extension");
        var known = sound ? _assets.Sounds : _assets.Pictures;
        if (!known.Contains(name))
        {
            var hint = NameSuggestions.Hint(name, known, out var nearest);
            var where = sound ? "content/clips/<name>.wav or .ogg" : "content/pictures/<name>.png";
            return Fail(node, w, $"no {kind} '{name}' (neither built in nor {where}){hint}", nearest);
        }
        // Conversion only proves that the name is in the index; the asset itself is requested from
        // the runtime when the factory runs.
        return ctx => ctx.Runtime.Assets.Get(type, name);
    }

    // ---------------------------------------------------------------- helpers

    private static Factory Const(object value) => _ => value;

    /// <summary>
    /// Returns null so that a caller can report and refuse in one statement. Methods with another
    /// return type, such as Numbers, ignore the result and return their own null.
    /// </summary>
    private Factory? Fail(SceneNode node, in Where w, string message, string? suggestion = null, string[]? names = null)
    {
        // The full list of names is added only when there are at most 12 of them and no nearest
        // name was found, which keeps messages short.
        if (names != null && suggestion == null && names.Length <= 12) message += "; expected one of: " + string.Join(", ", names.Select(n => $"'{n}'"));
        // Line and column come from the node at fault, which may be one item of a list, while
        // file, object and field come from w.
        _problems.Add(new SceneProblem(w.File, node.Line, node.Column, w.ObjectPath, w.Field, message, suggestion));
        return null;
    }
}
