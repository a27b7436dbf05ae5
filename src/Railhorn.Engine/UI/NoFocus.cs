using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

/// <summary>
/// Keeps the arrow keys' focus off the buttons under this object (the driving controls, whose keys are the
/// arrows themselves); their own shortcuts and the pointer work as before.
/// </summary>
public sealed class NoFocus : Component { }
