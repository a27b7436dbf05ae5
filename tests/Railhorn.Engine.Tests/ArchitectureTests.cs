/*
 * Guards the layering of the engine and game assemblies by reflection: which assemblies they
 * reference, and whether their types declare P/Invoke methods. Each test loads the assembly by
 * name and collects the offenders first, so a failure message names them together.
 */
using System.Reflection;

namespace Railhorn.Engine.Tests;

public class ArchitectureTests
{
    private static bool IsBaseLibrary(string name) =>
        name is "netstandard" or "mscorlib" || name.StartsWith("System.") || name == "System" || name.StartsWith("Microsoft.");

    [Theory]
    [InlineData("Railhorn.Engine")]
    [InlineData("Railhorn.Game")]
    public void Engine_and_game_reference_only_the_base_library_and_the_layers_below(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var allowedOwn = assemblyName == "Railhorn.Game" ? new[] { "Railhorn.Engine" } : Array.Empty<string>();
        // The C# compiler records a reference only when something from it is used, so this sees
        // real use, not what the project file lists.
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        var foreign = references.Where(n => !IsBaseLibrary(n) && !allowedOwn.Contains(n)).ToList();
        Assert.True(foreign.Count == 0, $"{assemblyName} references {string.Join(", ", foreign)}");
        Assert.DoesNotContain(references, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        if (assemblyName == "Railhorn.Game") Assert.Contains("Railhorn.Engine", references);
    }

    [Theory]
    [InlineData("Railhorn.Engine")]
    [InlineData("Railhorn.Game")]
    public void Engine_and_game_call_no_native_code_directly(string assemblyName)
    {
        // DeclaredOnly leaves out inherited methods, so a native method of a base-library parent
        // is not blamed on these types. NonPublic and Static are needed because P/Invokes are
        // static and often private.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var nativeCalls = Assembly.Load(assemblyName).GetTypes()
            .SelectMany(t => t.GetMethods(all))
            .Where(m => (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}")
            .ToList();
        Assert.True(nativeCalls.Count == 0, string.Join(", ", nativeCalls));
    }
}
