/*
 * Runs one full-screen ad from opening to leaving, with Elapsed deciding what is on offer. Tick
 * advances the time and reports completion, HandleInput turns the back key and pointer events into
 * Close or Clicked, and Draw appends the picture to a command list. Both HandleInput and Draw ask
 * Buttons for the current controls, so what is drawn and what can be pressed agree. Close is
 * final: afterwards Tick, HandleInput and Draw return at once, and nothing sets IsOpen back to
 * true.
 */
using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// A modal full-screen house ad: its picture, the "Ad" or "Test ad" mark, and its controls. Timed ads
/// (rewarded, placement) count down real time and report when they were watched to the end; the close button
/// waits for <see cref="CloseAfter"/>, a skip button (placement ads) for <see cref="SkipAfter"/>. The back key
/// always leaves.
/// </summary>
internal sealed class AdFullScreenView
{
    public const string CloseLabel = "Close";
    public const string SkipLabel = "Skip";
    public const string ActionLabel = "Play now";

    /// <summary>
    /// Must hold at least one creative, as Draw reads the first. Exactly one gives the single
    /// layout, more give a wall of cards.
    /// </summary>
    private readonly IReadOnlyList<AdCreative> _creatives;
    /// <summary>
    /// Label of the button under the latest pointer press, or null when the press missed or has
    /// been used up.
    /// </summary>
    private string? _pressed;
    private bool _completedRaised;

    public AdFullScreenView(IReadOnlyList<AdCreative> creatives, bool testAd)
    {
        _creatives = creatives;
        TestAd = testAd;
    }

    public bool TestAd { get; }
    public float Elapsed { get; private set; }
    /// <summary>Watched to the end after this long; 0 for ads that are not timed.</summary>
    public float Duration { get; init; }
    /// <summary>
    /// Seconds from opening; a timed ad must also have run its full Duration before the close
    /// button appears.
    /// </summary>
    public float CloseAfter { get; init; }
    /// <summary>Skip offered from this time until the end; negative when the ad cannot be skipped.</summary>
    public float SkipAfter { get; init; } = -1f;
    /// <summary>Offers an action button (the bridge's ads report clicks).</summary>
    public bool HasAction { get; init; }
    public bool IsOpen { get; private set; } = true;
    /// <summary>
    /// The small tolerance absorbs rounding from adding up frame times. With Duration 0 this is
    /// true from the start, so callers test Duration as well.
    /// </summary>
    public bool Watched => Elapsed + 1e-4f >= Duration;

    /// <summary>Once, when a timed ad has run to its end.</summary>
    public Action? Completed { get; init; }
    /// <summary>Once, when the player leaves the ad.</summary>
    public Action<AdCloseReason>? Closed { get; set; }
    public Action? Clicked { get; init; }

    public void Tick(float realDelta)
    {
        if (!IsOpen) return;
        // Zero, negative, infinite and NaN steps are dropped; a single NaN added here would stay
        // in Elapsed for good.
        if (realDelta > 0f && float.IsFinite(realDelta)) Elapsed += realDelta;
        if (Duration > 0f && !_completedRaised && Watched)
        {
            // Set before the callback, so a handler that ticks the view again or throws cannot
            // cause a second report.
            _completedRaised = true;
            Completed?.Invoke();
        }
    }

    public void Close(AdCloseReason reason)
    {
        if (!IsOpen) return;
        // Cleared before the callback, so a handler that calls Close again does nothing.
        IsOpen = false;
        Closed?.Invoke(reason);
    }

    /// <summary>The buttons on offer now, by label, for a screen of this size.</summary>
    public IEnumerable<(string Label, UiRect Rect)> Buttons(int screenWidth, int screenHeight)
    {
        float s = AdDrawing.Scale(screenWidth, screenHeight);
        var corner = new UiRect(screenWidth - 136 * s, 16 * s, 120 * s, 44 * s);
        // Close and Skip share the corner and are never offered together. With Duration 15,
        // SkipAfter 5 and CloseAfter 0, the corner is empty for 5 seconds, then holds Skip, and
        // from 15 holds Close. With a negative SkipAfter it stays empty until 15.
        if (Elapsed + 1e-4f >= CloseAfter && (Duration <= 0f || Watched)) yield return (CloseLabel, corner);
        else if (SkipAfter >= 0f && Elapsed + 1e-4f >= SkipAfter) yield return (SkipLabel, corner);
        if (HasAction) yield return (ActionLabel, ActionRect(screenWidth, screenHeight, s));
    }

    public void HandleInput(Runtime runtime, InputState input)
    {
        if (!IsOpen) return;
        // Checked before the pointer events and without regard to CloseAfter or SkipAfter; that
        // frame's pointer events are then ignored.
        if (input.BackPressed)
        {
            Close(AdCloseReason.Back);
            return;
        }
        foreach (var e in input.PointerEvents)
        {
            string? hit = null;
            foreach (var (label, rect) in Buttons(runtime.ScreenWidth, runtime.ScreenHeight))
                if (rect.Contains(e.Position)) { hit = label; break; }
            // Down only remembers the label; an event of another kind is taken as the release and
            // uses the press up.
            if (e.Kind == PointerEventKind.Down) { _pressed = hit; continue; }
            var pressed = _pressed;
            _pressed = null;
            // Press and release must hit the same label. If Skip turns into Close while the
            // pointer is held, the labels differ and the ad stays open.
            if (hit == null || hit != pressed) continue;
            switch (hit)
            {
                // Leaving ends the loop, so later events of the frame are not handled for a closed
                // ad; the action button keeps the ad open and the loop goes on.
                case CloseLabel: Close(AdCloseReason.Closed); return;
                case SkipLabel: Close(AdCloseReason.Skipped); return;
                case ActionLabel: Clicked?.Invoke(); break;
            }
        }
    }

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (!IsOpen) return;
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        float s = AdDrawing.Scale(w, h);
        var main = _creatives[0];
        // a wall's cards carry their own colours, so it sits on a neutral ground
        AdDrawing.Rect(into, new UiRect(0, 0, w, h), _creatives.Count == 1 ? main.Background : new Vector4(0.10f, 0.12f, 0.16f, 1f));
        AdDrawing.Picture(runtime, into, new UiRect(0, 0, w, h), "gradient-v", new Vector4(1f, 1f, 1f, 0.25f));

        if (_creatives.Count == 1) DrawSingle(runtime, into, main, w, h, s);
        else DrawWall(runtime, into, w, h, s);

        AdDrawing.Mark(into, 16 * s, 16 * s, s * 1.6f, TestAd);

        // Must be the same calculation as in Buttons, because the comparison below uses it to tell
        // whether Close or Skip fills the corner.
        var corner = new UiRect(w - 136 * s, 16 * s, 120 * s, 44 * s);
        bool any = false;
        foreach (var (label, rect) in Buttons(w, h))
        {
            AdDrawing.Button(runtime, into, rect, label);
            if (rect == corner) any = true;
        }
        if (!any)
        {
            // say how long until the player may leave
            bool skip = SkipAfter >= 0f;
            // Close needs both CloseAfter and Duration to have passed, so the later one counts.
            float until = skip ? SkipAfter : Math.Max(CloseAfter, Duration);
            // Rounds up so the text does not reach 0 early, and takes off a thousandth so that
            // 3.0004 left shows 3, not 4. At 4.2 seconds, SkipAfter 5 gives "Skip in 1", while a
            // 15 second ad without skip gives "Reward in 11 s".
            int secs = (int)MathF.Ceiling(Math.Max(0f, until - Elapsed - 1e-3f));
            string text = skip ? $"Skip in {secs}" : Duration > 0f ? $"Reward in {secs} s" : $"Close in {secs}";
            var r = new UiRect(w - 176 * s, 16 * s, 160 * s, 44 * s);
            AdDrawing.Rect(into, r, new Vector4(0f, 0f, 0f, 0.45f), 22 * s);
            AdDrawing.Text(into, r, text, 18 * s, AdDrawing.White);
        }
        if (Duration > 0f)
        {
            // Elapsed goes on growing after the end, so the share is capped at the full width; 3
            // of 15 seconds fills a fifth of the bar.
            float f = Math.Clamp(Elapsed / Duration, 0f, 1f);
            AdDrawing.Rect(into, new UiRect(0, h - 6 * s, w, 6 * s), new Vector4(0f, 0f, 0f, 0.4f));
            AdDrawing.Rect(into, new UiRect(0, h - 6 * s, w * f, 6 * s), main.Accent);
        }
    }

    private void DrawSingle(Runtime runtime, List<GuiCommand> into, AdCreative c, int w, int h, float s)
    {
        float icon = Math.Min(220 * s, h * 0.32f);
        float top = h * 0.18f;
        // A square 1.3 times the icon, moved out by 0.15 on each side to stay centred; a radius of
        // half its side makes it a disc. It ends 1.15 icons below top, which is where the text
        // offset starts.
        AdDrawing.Rect(into, new UiRect((w - icon * 1.3f) / 2, top - icon * 0.15f, icon * 1.3f, icon * 1.3f), new Vector4(1f, 1f, 1f, 0.08f), icon * 0.65f);
        AdDrawing.Picture(runtime, into, new UiRect((w - icon) / 2, top, icon, icon), c.Icon, c.Accent);
        float y = top + icon * 1.15f + 24 * s;
        AdDrawing.Text(into, new UiRect(0, y, w, 64 * s), c.Headline, 44 * s, AdDrawing.White);
        AdDrawing.Text(into, new UiRect(0, y + 64 * s, w, 40 * s), c.Subline, 24 * s, AdDrawing.Dim);
        // This pill is decoration and takes no presses; it is left out when the real action button
        // is on offer.
        if (!HasAction)
        {
            var pill = new UiRect((w - 300 * s) / 2, y + 128 * s, 300 * s, 56 * s);
            AdDrawing.Rect(into, pill, c.Accent, 28 * s);
            AdDrawing.Text(into, pill, "Only in Railhorn", 24 * s, AdDrawing.Ink);
        }
    }

    private void DrawWall(Runtime runtime, List<GuiCommand> into, int w, int h, float s)
    {
        AdDrawing.Text(into, new UiRect(0, 70 * s, w, 56 * s), "More to drive in Railhorn", 36 * s, AdDrawing.White);
        int n = _creatives.Count;
        float gap = 24 * s;
        // Makes room for n cards with a gap between them and at both edges. At s = 1 on a width of
        // 1280, four cards get (1280 - 120) / 4 = 290 each and start at x = 24; three would get
        // 394, so the limit of 300 applies and the row is centred from 166.
        float cardW = Math.Min(300 * s, (w - gap * (n + 1)) / n);
        float cardH = Math.Min(300 * s, h * 0.5f);
        float x = (w - (cardW * n + gap * (n - 1))) / 2;
        float y = (h - cardH) / 2;
        foreach (var c in _creatives)
        {
            var card = new UiRect(x, y, cardW, cardH);
            AdDrawing.Rect(into, card, c.Background, 12 * s);
            // Limited by both sides of the card so the two text lines fit below: a 300 by 300 card
            // gets min(150, 135) = 135, and its subline ends at 231 for s = 1.
            float icon = Math.Min(cardW * 0.5f, cardH * 0.45f);
            AdDrawing.Picture(runtime, into, new UiRect(x + (cardW - icon) / 2, y + 20 * s, icon, icon), c.Icon, c.Accent);
            AdDrawing.Text(into, new UiRect(x + 8 * s, y + 32 * s + icon, cardW - 16 * s, 34 * s), c.Headline, 20 * s, AdDrawing.White);
            AdDrawing.Text(into, new UiRect(x + 8 * s, y + 68 * s + icon, cardW - 16 * s, 28 * s), c.Subline, 13 * s, AdDrawing.Dim);
            x += cardW + gap;
        }
    }

    /// <summary>
    /// Centred near the bottom with 120 - 64 = 56 units left under it, clear of the 6 unit progress
    /// bar.
    /// </summary>
    private static UiRect ActionRect(int w, int h, float s) => new((w - 300 * s) / 2, h - 120 * s, 300 * s, 64 * s);
}
