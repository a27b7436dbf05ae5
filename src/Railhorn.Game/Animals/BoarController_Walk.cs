using Railhorn.Engine.Core;

namespace Railhorn.Game.Animals;

/// <summary>The boar: it ignores any start-leg flag the scene gave it and waits 5 s at its first point.</summary>
public class BoarController_Walk : AnimalWalker
{
    public static BoarController_Walk? instance;

    public static BoarController_Walk Instance => Registered.Get(ref instance);

    public override Pauses PauseTable => new(5f, 0.5f, 1f, 0.5f, 1f);

    protected override void Register() => instance = this;

    public override void Start()
    {
        base.Start();
        starttar = false;
    }
}
