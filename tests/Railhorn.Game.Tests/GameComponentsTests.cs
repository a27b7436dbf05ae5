/*
 * Reflects over the game's assembly and fails with the sorted names of concrete Component types
 * missing from the registry, so a new component has to be registered as well.
 */
using Railhorn.Engine.Core;

namespace Railhorn.Game.Tests;

public class GameComponentsTests
{
    [Fact]
    public void Every_concrete_component_of_the_game_can_be_named_in_a_scene_file()
    {
        var registered = GameComponents.CreateRegistry().Types.ToHashSet();
        var missing = typeof(GameComponents).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !registered.Contains(t))
            .Select(t => t.FullName)
            .Order()
            .ToList();
        Assert.True(missing.Count == 0, "not in GameComponents.CreateRegistry: " + string.Join(", ", missing));
    }
}
