using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

/// <summary>Root of a UI tree; covers the screen and scales its children from the reference resolution.</summary>
public sealed class Canvas : Component
{
    public int sortOrder;
    /// <summary>
    /// Drawn after the immediate-mode GUI instead of before it, so it shows above a full-screen GUI texture (a
    /// fade). Such canvases also come after the others for hits, whatever their sort order.
    /// </summary>
    public bool overGui;
    public float referenceWidth = 1920;
    public float referenceHeight = 1080;

    // the last fitted scale and what it was fitted for, so a layout walk does not fit again
    internal int _fitWidth = -1, _fitHeight = -1;
    internal long _fitFrame = -1;
    internal float _fitUiScale = -1f, _fitScale;

    /// <summary>Pixels per reference unit for a screen size: the geometric mean of the width and height ratios.</summary>
    public float ScaleFor(int screenW, int screenH) => MathF.Sqrt(screenW / referenceWidth * (screenH / referenceHeight));
}
