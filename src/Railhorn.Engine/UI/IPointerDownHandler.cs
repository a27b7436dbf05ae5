/*
 * Lets a type receive pointer presses through a call without arguments.
 */
namespace Railhorn.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(); }
