using Railhorn.Engine.Core;

namespace Railhorn.Game.Animals;

/// <summary>A goat with the lead goat's pauses, released by the horn on its own.</summary>
public class Goat4 : AnimalWalker
{
    public static Goat4? instance;

    public static Goat4 Instance => Registered.Get(ref instance);

    public override Pauses PauseTable => new(1f, 0.5f, 1f, 0.5f, 1f);

    protected override void Register() => instance = this;
}
