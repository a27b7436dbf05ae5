using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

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
