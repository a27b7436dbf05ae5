/*
 * Turns ad layouts into GUI commands appended to a list the caller passes in; apart from constant
 * colours it keeps no state. Scale turns layout units into pixels, and BannerRect uses it to place
 * a banner on the screen. Rect, Text, Picture and Button add one command apiece, and Mark and
 * Banner are built from them, adding backgrounds before what lies on top. Nothing here reads
 * clicks.
 */
using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Game.Platform.Ads;

/// <summary>Layout and drawing shared by the house networks, in screen pixels.</summary>
internal static class AdDrawing
{
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Dim = new(0.80f, 0.85f, 0.92f, 1f);
    public static readonly Vector4 Ink = new(0.08f, 0.09f, 0.12f, 1f);
    public static readonly Vector4 TestYellow = new(1.00f, 0.80f, 0.10f, 1f);
    public static readonly Vector4 Badge = new(1f, 1f, 1f, 0.22f);

    /// <summary>
    /// Pixels per density-independent unit: the window height over 720, kept between 0.5 and 3, and never so
    /// large that a standard banner would be wider than the window.
    /// </summary>
    public static float Scale(int screenWidth, int screenHeight)
    {
        float s = Math.Clamp(screenHeight / 720f, 0.5f, 3f);
        // A width of zero or less skips this limit, which would otherwise pull the scale down to
        // nothing.
        if (screenWidth > 0) s = Math.Min(s, screenWidth / (float)AdSize.Banner.Width);
        // Applied last, so on a very narrow window this floor wins over the width limit and the
        // scale stays positive. A height of 1080 gives 1.5 when the width allows it.
        return Math.Max(s, 0.1f);
    }

    /// <summary>Where a banner of this size and position sits on a screen.</summary>
    public static UiRect BannerRect(AdSize size, AdPosition position, int screenWidth, int screenHeight)
    {
        float s = Scale(screenWidth, screenHeight);
        float w = size.Width * s, h = size.Height * s;
        // At scale 1 on a 1280 by 720 screen, a 320 by 50 banner at the bottom gets x = (1280 -
        // 320) / 2 = 480 and y = 720 - 50 = 670.
        float left = 0, centreX = (screenWidth - w) / 2, right = screenWidth - w;
        float top = 0, centreY = (screenHeight - h) / 2, bottom = screenHeight - h;
        // Positions not named here fall to the last arm and are centred both ways.
        return position switch
        {
            AdPosition.Top => new UiRect(centreX, top, w, h),
            AdPosition.Bottom => new UiRect(centreX, bottom, w, h),
            AdPosition.TopLeft => new UiRect(left, top, w, h),
            AdPosition.TopRight => new UiRect(right, top, w, h),
            AdPosition.BottomLeft => new UiRect(left, bottom, w, h),
            AdPosition.BottomRight => new UiRect(right, bottom, w, h),
            _ => new UiRect(centreX, centreY, w, h),
        };
    }

    /// <summary>
    /// The list's length before the add goes in as the command's number, so numbers rise in drawing
    /// order as long as commands are only appended.
    /// </summary>
    public static void Rect(List<GuiCommand> into, UiRect r, Vector4 colour, float radius = 0f) =>
        into.Add(new GuiCommand(GuiCommandKind.Rect, r, colour, 0, null, null, false, into.Count, radius));

    public static void Text(List<GuiCommand> into, UiRect r, string text, float fontSize, Vector4 colour) =>
        into.Add(new GuiCommand(GuiCommandKind.Text, r, colour, 0, null, text, false, into.Count, 0f, fontSize));

    public static void Picture(Runtime runtime, List<GuiCommand> into, UiRect r, string picture, Vector4 tint) =>
        into.Add(new GuiCommand(GuiCommandKind.Texture, r, tint, 0, runtime.Assets.Get<Texture>(picture), null, false, into.Count));

    /// <summary>
    /// Draws the button and its hover state from the current pointer position; presses are handled
    /// apart from this, in AdFullScreenView.HandleInput.
    /// </summary>
    public static void Button(Runtime runtime, List<GuiCommand> into, UiRect r, string label) =>
        into.Add(new GuiCommand(GuiCommandKind.Button, r, White, 0, null, label, r.Contains(runtime.Input.PointerPosition), into.Count));

    /// <summary>The small "Ad" or "Test ad" mark in a corner of every ad.</summary>
    public static void Mark(List<GuiCommand> into, float x, float y, float s, bool testAd)
    {
        if (testAd)
        {
            var r = new UiRect(x, y, 58 * s, 16 * s);
            Rect(into, r, TestYellow, 3 * s);
            Text(into, r, "Test ad", 11 * s, Ink);
        }
        else
        {
            var r = new UiRect(x, y, 24 * s, 16 * s);
            Rect(into, r, Badge, 3 * s);
            Text(into, r, "Ad", 11 * s, White);
        }
    }

    /// <summary>A banner: a strip for short sizes, a card with the picture on top for tall ones.</summary>
    public static void Banner(Runtime runtime, List<GuiCommand> into, UiRect r, AdCreative c, bool testAd)
    {
        // Sizes contents from the rectangle itself, not the screen: by width for a tall card, by
        // height for a strip. A 300 by 250 banner is tall (250 >= 150), a 320 by 50 one is a strip
        // (50 < 160). The test must stay the same as the one that picks the layout below.
        float s = r.Height >= r.Width * 0.5f ? r.Width / AdSize.MediumRectangle.Width : r.Height / AdSize.Banner.Height;
        Rect(into, r, c.Background, 6 * s);
        if (r.Height >= r.Width * 0.5f)
        {
            // Rows in units from the top: picture 26 to 122, headline 132 to 162, subline 164 to
            // 188, pill 198 to 230, with the accent bar on the last 4 units of the card.
            float icon = 96 * s;
            Rect(into, new UiRect(r.X, r.Y + r.Height - 4 * s, r.Width, 4 * s), c.Accent);
            Picture(runtime, into, new UiRect(r.X + (r.Width - icon) / 2, r.Y + 26 * s, icon, icon), c.Icon, c.Accent);
            Text(into, new UiRect(r.X + 8 * s, r.Y + 132 * s, r.Width - 16 * s, 30 * s), c.Headline, 22 * s, White);
            Text(into, new UiRect(r.X + 8 * s, r.Y + 164 * s, r.Width - 16 * s, 24 * s), c.Subline, 14 * s, Dim);
            var pill = new UiRect(r.X + (r.Width - 150 * s) / 2, r.Y + 198 * s, 150 * s, 32 * s);
            Rect(into, pill, c.Accent, 16 * s);
            Text(into, pill, "Play in Railhorn", 14 * s, Ink);
        }
        else
        {
            // Leaves 5 units above and below the picture. In a 320 by 50 strip at s = 1 the
            // picture is 40 wide, text starts at 52, and a test ad leaves it 320 - 52 - 64 = 204.
            float icon = r.Height - 10 * s;
            Picture(runtime, into, new UiRect(r.X + 6 * s, r.Y + 5 * s, icon, icon), c.Icon, c.Accent);
            float textX = r.X + 12 * s + icon;
            float textW = r.X + r.Width - textX - (testAd ? 64 : 30) * s;
            Text(into, new UiRect(textX, r.Y + 6 * s, textW, 22 * s), c.Headline, 16 * s, White);
            Text(into, new UiRect(textX, r.Y + 27 * s, textW, 18 * s), c.Subline, 11 * s, Dim);
        }
        // 60 and 26 are the two mark widths, 58 and 24, plus a margin of 2. The strip's text stops
        // 4 units before the mark, so a change to Mark's widths must be carried to both places.
        Mark(into, r.X + r.Width - (testAd ? 60 : 26) * s, r.Y + 2 * s, s, testAd);
    }
}
