using Railhorn.Engine.Core;

namespace Railhorn.Game.Animals;

/// <summary>The lead goat: the horn releases it, and it hides the horn prompt while it walks off.</summary>
public class goat : AnimalWalker
{
    public static goat? instance;

    /// <summary>The registered goat; a detached one when none has started.</summary>
    public static goat Instance => Registered.Get(ref instance);

    public override Pauses PauseTable => new(1f, 0.5f, 1f, 0.5f, 1f);

    protected override void Register() => instance = this;

    // again on every frame of the start leg, even if something shows the prompt meanwhile
    protected override void OnStartLegFrame() => goatcollider.Instance.Hornimg!.SetActive(false);
}
