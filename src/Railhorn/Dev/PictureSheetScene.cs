/*
 * Builds a canvas holding a full-size background, a ten-column grid of labelled pictures and a
 * wrapped-text panel, then adds a separate object that draws the GUI samples. Build creates
 * parents before children, since Element needs the parent's transform. The grid follows the
 * painter's list of names, so a new name there gets a cell without a change here.
 */
using System.Numerics;
using Railhorn.Desktop.Pictures;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Image = Railhorn.Engine.UI.Image;

namespace Railhorn.Desktop.Dev;

/// <summary>Every built-in picture with its name, text at several sizes and the GUI's looks, for checking them by eye.</summary>
public static class PictureSheetScene
{
    public const string Name = "dev-pictures";

    public static void Build(Runtime rt)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = Element(rt, canvas.transform, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bg.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("white"), color = new Vector4(0.16f, 0.3f, 0.46f, 1f) });

        int i = 0;
        foreach (var name in PicturePainter.Names)
        {
            // Rows fill first: i = 12 gives column 2, row 1, at (340, 205).
            int col = i % 10, row = i / 10;
            var cell = Element(rt, canvas.transform, name, Vector2.Zero, Vector2.Zero, new Vector2(40 + col * 150, 30 + row * 175), new Vector2(130, 130), new Vector2(0, 0));
            cell.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>(name), color = name == "white" ? new Vector4(1, 1, 1, 0.3f) : Vector4.One });
            // Anchored across the cell's width, the label is 130 + 20 = 150 wide, exactly one
            // column step, so neighbouring labels meet without overlapping.
            var label = Element(rt, cell.transform, "Label", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 4), new Vector2(20, 30), new Vector2(0.5f, 0));
            label.AddComponent(new Text { text = name, fontSize = 18, alignment = TextAnchor.UpperCenter });
            i++;
        }

        var sample = Element(rt, canvas.transform, "Sample", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(520, 300), new Vector2(1, 1));
        sample.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("white"), color = new Vector4(0, 0, 0, 0.45f), cornerRadius = 24, outlineWidth = 2, outlineColor = new Vector4(1, 1, 1, 0.4f) });
        // The negative size shrinks the stretched rectangle: 520 by 300 becomes 480 by 260, a
        // margin of 20 on each side.
        var txt = Element(rt, sample.transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40));
        txt.AddComponent(new Text
        {
            text = "Long text wraps inside its rectangle at word boundaries, keeping the alignment. Größe, café, 70 km/h — “quotes” …",
            fontSize = 30, alignment = TextAnchor.UpperLeft, shadow = true,
        });
        rt.CreateObject("GuiSample").AddComponent<GuiSample>();
    }

    /// <summary>
    /// Size is absolute where the two anchors coincide, but is added to the parent's span where
    /// they differ. Without a pivot, the element is placed by its centre.
    /// </summary>
    private static GameObject Element(Runtime rt, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent(new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, anchoredPosition = position, sizeDelta = size, pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        return go;
    }
}
