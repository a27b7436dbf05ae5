using Railhorn.Engine.Core;

namespace Railhorn.Game.Animals;

/// <summary>A goat that waits longer at its first point before it starts looping.</summary>
public class goat3 : AnimalWalker
{
    public static goat3? instance;

    public static goat3 Instance => Registered.Get(ref instance);

    public override Pauses PauseTable => new(5f, 1f, 1f, 0.5f, 1f);

    protected override void Register() => instance = this;
}
