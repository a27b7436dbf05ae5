using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

/// <summary>
/// The safe answer of a dialog that quits or throws progress away: the focus starts on it as if the player had
/// put it there, so Enter or A presses it rather than the dialog's main action.
/// </summary>
public sealed class SafeFocus : Component { }
