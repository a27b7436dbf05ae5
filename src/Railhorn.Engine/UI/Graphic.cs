/*
 * Shared base of drawn UI components, holding their tint and pointer-hit flag.
 */
using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

public abstract class Graphic : Component
{
    public Vector4 color = Vector4.One;
    /// <summary>Takes pointer hits.</summary>
    public bool raycastTarget = true;
}
