namespace Railhorn.Engine.Core;

/// <summary>
/// The registered-instance pattern: a class keeps one instance in a class-wide slot, set by its start step
/// (the last to start wins). Reading it when the slot is empty or holds a destroyed component yields a new
/// detached instance with construction defaults, which is stored and never receives engine calls.
/// </summary>
public static class Registered
{
    public static T Get<T>(ref T? slot) where T : Component, new()
    {
        if (slot == null || slot.IsDestroyed) slot = new T();
        return slot;
    }

    /// <summary>The stored instance when it is live, else null; never creates one.</summary>
    public static T? Peek<T>(T? slot) where T : Component => slot == null || slot.IsDestroyed ? null : slot;
}
