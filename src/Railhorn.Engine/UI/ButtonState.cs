/*
 * Button.State reports Disabled whenever interactable is false, whatever state is stored.
 */
namespace Railhorn.Engine.UI;

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }
