/*
 * Turns presses and releases into handler calls, button states and clicks. PressDown runs an
 * element's down handlers; Release runs its up handlers and, when the release is over a usable
 * button, goes on to Click, which runs scene bindings and then code listeners. Each callback has
 * its own try, so one that throws is reported and the rest still run. Bindings find their method
 * by name on first use and keep the delegate.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Presses an element as a pointer would (used by hosts and tests).</summary>
    public void PressDown(GameObject target)
    {
        if (_routing)
        {
            _runtime.Input.Recorder?.Ui(target, UiAction.Press);
            // a replayed press shows held like a finger's until it is let go
            if (Playback != null) _touchHeld.Add(target);
        }
        var comps = target._components;
        // IsDestroyed is read just before each call, so a component destroyed by an earlier
        // handler is skipped.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerDownHandler h && !comps[i].IsDestroyed)
            {
                var c = comps[i];
                try { h.OnPointerDown(); } catch (Exception ex) { _runtime.ReportFault(c, "OnPointerDown", ex); }
            }
        if (target.GetComponent<Button>() is { } b) b._state = ButtonState.Pressed;
    }

    /// <summary>Releases an element; a release over it clicks its button when shown and interactable.</summary>
    public void Release(GameObject target, bool over)
    {
        if (_routing)
        {
            _runtime.Input.Recorder?.Ui(target, over ? UiAction.Release : UiAction.ReleaseOutside);
            if (Playback != null) _touchHeld.Remove(target);
        }
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerUpHandler h && !comps[i].IsDestroyed)
            {
                var c = comps[i];
                try { h.OnPointerUp(); } catch (Exception ex) { _runtime.ReportFault(c, "OnPointerUp", ex); }
            }
        var b = target.GetComponent<Button>();
        if (b == null) return;
        b._state = ButtonState.Normal;
        // Tested after the up handlers, so one that hides, disables or destroys the button cancels
        // the click.
        if (over && b.interactable && target.activeInHierarchy && !target.IsDestroyed) Click(b);
    }

    /// <summary>Runs a button's bindings and listeners.</summary>
    public void Click(Button b)
    {
        var bindings = b.onClick.Bindings;
        for (int i = 0; i < bindings.Count; i++) RunBinding(b, bindings[i]);
        var listeners = b.onClick.Listeners;
        // Count is read on each pass over the live list: a listener added during the click runs in
        // it, and RemoveAllListeners ends the loop.
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); } catch (Exception ex) { _runtime.ReportFault(b, "onClick", ex); }
        }
    }

    private void RunBinding(Button source, ClickBinding binding)
    {
        // Looked up on every click, since the object or component may have gone since the last
        // one.
        var target = binding.Target.IsDestroyed ? null : binding.Target.GetComponent(binding.ComponentType);
        if (target == null)
        {
            _runtime.Log.Error($"{source} onClick: {binding} has no target component");
            return;
        }
        try
        {
            // Resolving inside the try turns a missing method into a reported fault; nothing is
            // cached then, so the next click looks again.
            if (binding.Argument == null) (binding._call0 ??= ResolveCall0(binding))(target);
            else (binding._call1 ??= ResolveCall1(binding))(target, binding.Argument);
        }
        catch (Exception ex) { _runtime.ReportFault(target, binding.Method, ex); }
    }

    /// <summary>The public method a button could call on this component, by name.</summary>
    public static MethodInfo? FindBindable(Component component, string method, bool withArgument) =>
        FindBindable(component.GetType(), method, withArgument);

    /// <summary>
    /// The parameter list picks between overloads of one name; a private or static method gives
    /// null.
    /// </summary>
    public static MethodInfo? FindBindable([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string method, bool withArgument) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, withArgument ? new[] { typeof(string) } : Type.EmptyTypes);

    private static Action<Component> ResolveCall0(ClickBinding b)
    {
        var m = FindBindable(b.ComponentType, b.Method, false) ?? throw new MissingMethodException(b.ComponentType.Name, b.Method);
        return MethodCalls.Of(b.ComponentType, m);
    }

    /// <summary>
    /// Searches the binding's declared type, not the target's runtime type.
    /// </summary>
    private static Action<Component, string> ResolveCall1(ClickBinding b)
    {
        var m = FindBindable(b.ComponentType, b.Method, true) ?? throw new MissingMethodException(b.ComponentType.Name, b.Method);
        return MethodCalls.WithArgument(b.ComponentType, m);
    }
}
