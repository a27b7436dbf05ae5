using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

/// <summary>Receives UI elements in drawing order, back to front.</summary>
public interface IUiVisitor
{
    void Visit(GameObject element, in UiRect rect, float scale);
}
