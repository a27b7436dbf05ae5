using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Engine.UI;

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
