using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Engine.UI;

/// <summary>A picture or a plain coloured panel; rounded when <see cref="cornerRadius"/> is set.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
    /// <summary>Reference units; 0 for square corners.</summary>
    public float cornerRadius;
    /// <summary>Horizontal fill from the left, 0..1, for progress bars.</summary>
    public float fillAmount = 1f;
    /// <summary>Optional outline, reference units.</summary>
    public float outlineWidth;
    public Vector4 outlineColor = new(0, 0, 0, 0.6f);
}
