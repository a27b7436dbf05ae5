/*
 * Holds a label's string and style; the constructor turns raycastTarget off, so hits go to the
 * graphic behind.
 */
namespace Railhorn.Engine.UI;

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>"regular" or "bold".</summary>
    public string font = "regular";
    public bool shadow;

    public Text() { raycastTarget = false; }
}
