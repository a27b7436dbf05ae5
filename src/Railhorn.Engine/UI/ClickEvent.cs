namespace Railhorn.Engine.UI;

/// <summary>What a button does when clicked: scene bindings first, then listeners added in code.</summary>
public sealed class ClickEvent
{
    private readonly List<ClickBinding> _bindings = new();
    private readonly List<Action> _listeners = new();
    public IReadOnlyList<ClickBinding> Bindings => _bindings;
    public void Bind(ClickBinding b) => _bindings.Add(b);
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();
    internal IReadOnlyList<Action> Listeners => _listeners;
}
