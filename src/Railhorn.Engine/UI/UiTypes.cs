using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Engine.UI;

/// <summary>A rectangle in screen pixels, origin top-left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// A UI element's rectangle relative to its parent's, in reference units of the canvas (1920×1080).
/// Anchors and pivot are fractions of the parent rectangle with (0, 0) at its top-left.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, reference units, y down.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the anchors' span, reference units.</summary>
    public Vector2 sizeDelta = new(100, 100);
}

/// <summary>Root of a UI tree; covers the screen and scales its children from the reference resolution.</summary>
public sealed class Canvas : Component
{
    public int sortOrder;
    public float referenceWidth = 1920;
    public float referenceHeight = 1080;

    /// <summary>Pixels per reference unit for a screen size: the geometric mean of the width and height ratios.</summary>
    public float ScaleFor(int screenW, int screenH) => MathF.Sqrt(screenW / referenceWidth * (screenH / referenceHeight));
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public abstract class Graphic : Component
{
    public Vector4 color = Vector4.One;
    /// <summary>Takes pointer hits.</summary>
    public bool raycastTarget = true;
}

/// <summary>A picture or a plain coloured panel; rounded when <see cref="cornerRadius"/> is set.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
    /// <summary>Reference units; 0 for square corners.</summary>
    public float cornerRadius;
    /// <summary>Horizontal fill from the left, 0..1, for progress bars.</summary>
    public float fillAmount = 1f;
    /// <summary>Optional outline, reference units.</summary>
    public float outlineWidth;
    public Vector4 outlineColor = new(0, 0, 0, 0.6f);
}

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>"regular" or "bold".</summary>
    public string font = "regular";
    public bool shadow;

    public Text() { raycastTarget = false; }
}

public interface IPointerDownHandler { void OnPointerDown(); }
public interface IPointerUpHandler { void OnPointerUp(); }

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>One scene binding of a button: a method of a component on an object, optionally with a string argument.</summary>
public sealed class ClickBinding
{
    public ClickBinding(GameObject target, Type componentType, string method, string? argument)
    {
        Target = target; ComponentType = componentType; Method = method; Argument = argument;
    }
    public GameObject Target { get; }
    public Type ComponentType { get; }
    public string Method { get; }
    public string? Argument { get; }
    internal Action<Component>? _call0;
    internal Action<Component, string>? _call1;
    public override string ToString() => $"{Target.name}.{ComponentType.Name}.{Method}" + (Argument != null ? $"({Argument})" : "");
}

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

/// <summary>
/// A pressable UI element. A click is a release over the same button that took the press. Keys listed in
/// <see cref="keys"/> press and release the button exactly as the pointer does, and only when the pointer could
/// reach it (shown, and not covered at its centre).
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public ClickEvent onClick = new();
    /// <summary>Keyboard and gamepad shortcuts.</summary>
    public Input.Key[] keys = Array.Empty<Input.Key>();
    /// <summary>Tints by state, multiplied with the image colour.</summary>
    public Vector4 normalColor = Vector4.One;
    public Vector4 highlightedColor = new(1.08f, 1.08f, 1.08f, 1f);
    public Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>Optional pictures by state; the image's own sprite otherwise.</summary>
    public Sprite? pressedSprite;

    internal ButtonState _state;
    public ButtonState State => interactable ? _state : ButtonState.Disabled;

    /// <summary>The image on the same object, whose picture the game swaps.</summary>
    public Image? image => gameObject.GetComponent<Image>();
}
