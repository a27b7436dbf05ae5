/*
 * Lets a type receive pointer releases through a call without arguments.
 */
namespace Railhorn.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(); }
