/*
 * Tells a button press from its release; pointer moves queue no event.
 */
namespace Railhorn.Engine.Input;

public enum PointerEventKind { Down, Up }
