using System.Reflection;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Tests;

/// <summary>
/// Every number a scene can give a component has a bound (the component's own check or the central table)
/// or a stated reason to be free, and every reference is required or says why it may be left out: a new
/// field cannot slip past the check unnoticed.
/// </summary>
public class ComponentFieldRulesTests
{
    [Fact]
    public void Every_number_is_bounded_and_every_reference_required_or_excused()
    {
        var registry = GameComponents.CreateRegistry();
        var rules = registry.Requirements;
        var missing = new List<string>();
        foreach (var type in registry.Types)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !f.IsLiteral))
            {
                var element = Element(field.FieldType);
                bool number = element == typeof(int) || element == typeof(float) || element == typeof(double) || element == typeof(long);
                bool reference = element == typeof(GameObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element);
                var name = $"{registry.NameOf(type)}.{field.Name}";
                if (number && !typeof(ICheckedValues).IsAssignableFrom(type) && rules.RangeOf(type, field.Name) == null && rules.WhyFree(type, field.Name) == null)
                    missing.Add($"{name}: a number with no bound");
                if (reference && !rules.IsRequired(type, field.Name) && rules.WhyFree(type, field.Name) == null)
                    missing.Add($"{name}: a reference neither required nor excused");
            }
        Assert.True(missing.Count == 0, string.Join("\n", missing.Order()));
    }

    private static Type Element(Type t) =>
        t.IsArray ? t.GetElementType()! : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : t;

    // a number past its table bound, a list with an empty entry, and the same fields at values our levels use
    [Theory]
    [InlineData("\"Timer\": { \"gameTime\": 1e9 }", "field 'Timer.gameTime': expects a number from -100000 to 100000, found 1E+09")]
    [InlineData("\"Terrain\": { \"resolution\": 100000 }", "field 'Terrain.resolution': expects a whole number from 2 to 1025, found 100000")]
    [InlineData("\"Terrain\": { \"heights\": [0, 1, 1e9] }", "field 'Terrain.heights': entry 2 expects a number from -100000 to 100000")]
    [InlineData("\"LevelLighting\": { \"lamps\": [null] }", "field 'LevelLighting.lamps': holds an empty entry")]
    [InlineData("\"Terrain\": { \"resolution\": 5, \"heights\": [0, -10] }, \"LevelLighting\": { \"lamps\": [] }", null)]
    public void The_table_refuses_a_scene_at_the_value(string components, string? problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "railhorn-bounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            var file = Path.Combine(root, "scenes", "x.scene.json");
            File.WriteAllText(file, $"{{ \"objects\": [ {{ \"name\": \"A\", \"components\": {{ {components} }} }} ] }}");
            var loader = new SceneLoader(GameComponents.CreateRegistry(), root);
            if (problem == null)
            {
                loader.LoadScene(file);
                return;
            }
            var e = Assert.Throws<SceneLoadException>(() => loader.LoadScene(file));
            Assert.Contains(e.Problems, p => p.ToString().Contains(problem) && p.Line == 1);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
