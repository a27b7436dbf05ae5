using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Hud;

/// <summary>
/// On the driving controls' panel: lays the phone's large buttons out as compact chips along the bottom edge,
/// each with a key cap naming its current key, and puts the large layout back when the player picks the touch
/// layout. Only sizes, places and looks change: every button, its name, keys, bindings and label stay as they
/// are, so a click or a held touch works the same in either layout. The high-contrast HUD makes the panels
/// behind the texts opaque and outlined; reduced flashes soften the crash picture beside it. Looks again only
/// when the settings, the window's size or the interface scale change.
/// </summary>
public class CompactHud : Behaviour
{
    // reference units (1920×1080), y down; (1, 1) anchors the bottom-right corner
    private const float Margin = 32f, ChipHeight = 72f, Gap = 14f;

    private readonly record struct Saved(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);
    private readonly record struct SavedImage(Image Image, Vector4 Color, float OutlineWidth, Vector4 OutlineColor, float CornerRadius);
    private readonly record struct SavedText(Text Text, float FontSize, TextAnchor Alignment, bool Shadow);

    private readonly List<Saved> _rects = new();
    private readonly List<SavedImage> _images = new();
    private readonly List<SavedText> _texts = new();
    private readonly List<(GameObject Cap, Text Key, ControlAction Action)> _caps = new();
    private GameSettings? _settings;
    private Image? _crash;
    private Vector4 _crashColor;
    private int _version = -1, _width, _height;
    private float _uiScale;
    private readonly List<GameObject> _buttons = new();
    private int _shown;
    private bool _pad;
    private Canvas? _canvas, _popupCanvas;
    private Vector2 _reference, _popupReference;

    /// <summary>True while the chips are laid out (the touch layout is off).</summary>
    public bool Compact { get; private set; }

    public override void Start()
    {
        _settings = GameSettings.For(Engine);
        _canvas = GetComponent<Canvas>();
        if (_canvas != null) _reference = new Vector2(_canvas.referenceWidth, _canvas.referenceHeight);
        _popupCanvas = transform.parent?.Find("StopGrade")?.gameObject.GetComponent<Canvas>();
        if (_popupCanvas != null) _popupReference = new Vector2(_popupCanvas.referenceWidth, _popupCanvas.referenceHeight);
        Snapshot(transform);
        _crash = transform.parent?.FindPath("Crash/Picture")?.gameObject.GetComponent<Image>();
        if (_crash != null) _crashColor = _crash.color;
        foreach (var (name, action) in BindingApplier.Buttons)
            if (transform.Find(name) is { } button && button.gameObject.GetComponent<Button>() != null)
            {
                AddCap(button, action);
                _buttons.Add(button.gameObject);
            }
        Apply();
    }

    // after the updates, so a button shown this frame (the branch near a junction) is placed before it is drawn
    public override void LateUpdate()
    {
        if (_settings!.Version != _version || Engine.ScreenWidth != _width || Engine.ScreenHeight != _height
            || Engine.Ui.UiScale != _uiScale || ShownButtons() != _shown || DeviceInUse.For(Engine).Pad != _pad) Apply();
    }

    /// <summary>Which of the driving controls are shown, one bit each: a hidden one takes no place in a row.</summary>
    private int ShownButtons()
    {
        int mask = 0;
        for (int i = 0; i < _buttons.Count; i++) if (_buttons[i].activeSelf) mask |= 1 << i;
        return mask;
    }

    private void Apply()
    {
        _version = _settings!.Version;
        _width = Engine.ScreenWidth;
        _height = Engine.ScreenHeight;
        _uiScale = Engine.Ui.UiScale;
        _shown = ShownButtons();
        _pad = DeviceInUse.For(Engine).Pad;
        Restore();
        FitHeight();
        Compact = !_settings.IsOn(SettingDefs.TouchLayout);
        foreach (var (cap, key, action) in _caps)
        {
            cap.SetActive(Compact);
            // the key cap names the button of the device in hand
            string label = BindingText.Shown(_settings, action, _pad);
            if (key.text != label) key.text = label;
            cap.GetComponent<RectTransform>()!.sizeDelta = new Vector2(CapWidth(label), 46);
        }
        if (Compact) LayOutChips();
        if (_settings.IsOn(SettingDefs.HighContrast)) StrongPanels();
        // reduced flashes: the crash picture's red wash at half strength
        if (_crash != null) _crash.color = _crashColor with { W = _crashColor.W * (_settings.IsOn(SettingDefs.ReducedFlashes) ? 0.5f : 1f) };
    }

    /// <summary>
    /// The fewest reference units the window must be tall for the centre column (strip, guide, ghost line,
    /// prompts, grade popup) to sit above the controls' rows, in either layout.
    /// </summary>
    private const float NeededHeight = 960f;

    /// <summary>
    /// A large interface scale grows the driving controls and the grade popup only as far as the window
    /// still holds the centre column above the controls: past that they grow no further.
    /// </summary>
    private void FitHeight()
    {
        if (_canvas == null) return;
        _canvas.referenceWidth = _reference.X;
        _canvas.referenceHeight = _reference.Y;
        int w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        float scale = _canvas.ScaleFor(w, h) * Engine.Ui.UiScale;
        float units = scale > 0 ? h / scale : NeededHeight;
        float grow = units < NeededHeight ? NeededHeight / units : 1f;
        _canvas.referenceWidth = _reference.X * grow;
        _canvas.referenceHeight = _reference.Y * grow;
        if (_popupCanvas != null)
        {
            _popupCanvas.referenceWidth = _popupReference.X * grow;
            _popupCanvas.referenceHeight = _popupReference.Y * grow;
        }
    }

    // ---------------------------------------------------------------- the chips

    private void LayOutChips()
    {
        // a row stops short of the middle of the screen, where the chase view shows the train; what does
        // not fit starts a row above (a small window at a large interface scale)
        float limit = ScreenWidthInUnits() * (0.5f - CentreBand / 2);
        var right = new Row(limit);
        var left = new Row(limit);
        // right: go in the corner, brake beside it, the speed above them
        Chip("Accelerate", true, ref right);
        Chip("Brake", true, ref right);
        // left: boost (where the level has it), horn, view, and the branch above them when it is offered
        Chip("Boost", false, ref left);
        Chip("Horn", false, ref left);
        Chip("View", false, ref left);
        left.Wrap();
        Chip("Turn", false, ref left);
        float speedUp = right.Up + Row2;
        // top right: pause, clear of the timer at the top centre
        if (Child("Pause") is { } pause)
        {
            Place(pause, new Vector2(1, 0), new Vector2(-Margin, 24), new Vector2(150, ChipHeight));
            Look(pause, 20);
            if (pause.Find("Icon") is { } icon) Place(icon, new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(44, 44));
        }
        // the speed moves off the bottom centre, where the chase view shows the train, to above the pedals
        if (Child("Speedometer") is { } meter)
        {
            Place(meter, new Vector2(1, 1), new Vector2(-Margin, -Margin - speedUp), new Vector2(270, 104));
            Look(meter, 30);
            if (meter.Find("Speed") is { } speed)
            {
                var rt = speed.gameObject.GetComponent<RectTransform>()!;
                rt.anchoredPosition = new Vector2(-44, -2);
                rt.sizeDelta = new Vector2(-88, -12);
                if (speed.gameObject.GetComponent<Text>() is { } t) t.fontSize = 66;
            }
            if (meter.Find("Unit") is { } unit)
            {
                var rt = unit.gameObject.GetComponent<RectTransform>()!;
                rt.anchoredPosition = new Vector2(-18, -18);
                rt.sizeDelta = new Vector2(70, 34);
                if (unit.gameObject.GetComponent<Text>() is { } t) t.fontSize = 22;
            }
        }
    }

    private const float Row2 = ChipHeight + Gap;
    /// <summary>The middle of the screen the rows keep clear of, as a share of its width.</summary>
    private const float CentreBand = 0.22f;

    /// <summary>Chips laid from one bottom corner towards the middle, in rows upwards.</summary>
    private struct Row(float limit)
    {
        public float X = Margin, Up;
        public bool Empty = true;
        public void Wrap()
        {
            if (Empty) return;
            X = Margin;
            Up += Row2;
            Empty = true;
        }
        public void Take(float width)
        {
            if (!Empty && X + width > limit) Wrap();
        }
        public void Placed(float width)
        {
            X += width + Gap;
            Empty = false;
        }
    }

    /// <summary>The screen's width in the HUD's reference units at the current interface scale.</summary>
    private float ScreenWidthInUnits()
    {
        int w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        var canvas = GetComponent<Canvas>();
        float scale = (canvas?.ScaleFor(w, h) ?? 1f) * Engine.Ui.UiScale;
        return scale > 0 ? w / scale : 1920f;
    }

    /// <summary>One button as a chip in a bottom row of its side.</summary>
    private void Chip(string name, bool right, ref Row row)
    {
        if (Child(name) is not { } button || !button.gameObject.activeSelf) return;
        float capWidth = 0;
        foreach (var c in _caps) if (c.Cap.transform.parent == button) capWidth = c.Cap.GetComponent<RectTransform>()!.sizeDelta.X;
        var label = button.Find("Label");
        var text = label?.gameObject.GetComponent<Text>();
        const float Left = 64;
        float rightInset = capWidth + 20;
        float width = Left + TextWidth(text?.text ?? "") + rightInset;
        row.Take(width);
        var corner = right ? new Vector2(1, 1) : new Vector2(0, 1);
        Place(button, corner, new Vector2(right ? -row.X : row.X, -Margin - row.Up), new Vector2(width, ChipHeight));
        row.Placed(width);
        Look(button, 20);
        if (button.Find("Icon") is { } icon) Place(icon, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
        if (label != null)
        {
            var rt = label.gameObject.GetComponent<RectTransform>()!;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2((Left - rightInset) / 2, 0);
            rt.sizeDelta = new Vector2(-(Left + rightInset), 0);
            if (text != null)
            {
                text.fontSize = LabelSize;
                text.alignment = TextAnchor.MiddleLeft;
            }
        }
    }

    private const float LabelSize = 27f;

    // bold capitals of the bundled font run about two thirds of the size wide
    private static float TextWidth(string text) => MathF.Ceiling(text.Length * LabelSize * 0.68f);

    private Transform? Child(string name) => transform.Find(name);

    private static void Place(Transform t, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = t.gameObject.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }

    private static void Look(Transform t, float radius)
    {
        if (t.gameObject.GetComponent<Image>() is { } img) img.cornerRadius = radius;
    }

    private static float CapWidth(string label) => Math.Max(46, 20 + 14 * label.Length);

    private void AddCap(Transform button, ControlAction action)
    {
        var cap = Engine.CreateObject("KeyCap", button);
        var rt = cap.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0.5f);
        rt.anchoredPosition = new Vector2(-12, 0);
        rt.sizeDelta = new Vector2(46, 46);
        var img = cap.AddComponent<Image>();
        img.sprite = button.gameObject.GetComponent<Image>()?.sprite;
        img.color = new Vector4(0.04f, 0.06f, 0.09f, 0.78f);
        img.cornerRadius = 10;
        img.outlineWidth = 1.5f;
        img.outlineColor = new Vector4(1, 1, 1, 0.45f);
        img.raycastTarget = false;
        var key = cap.AddComponent<Text>();
        key.fontSize = 24;
        key.font = "bold";
        _caps.Add((cap, key, action));
    }

    // ---------------------------------------------------------------- high contrast

    private void StrongPanels()
    {
        foreach (var s in _images)
        {
            var img = s.Image;
            if (img.sprite == null || img.cornerRadius <= 0) continue; // icons stay as they are
            var c = img.color;
            // dark panels darker, coloured chips at full strength, and a bright edge on every one
            bool dark = c.X + c.Y + c.Z < 0.6f;
            img.color = dark ? new Vector4(0.02f, 0.03f, 0.05f, 1f) : c with { W = 1f };
            img.outlineWidth = 3f;
            img.outlineColor = new Vector4(1, 1, 1, 0.95f);
        }
        foreach (var s in _texts) s.Text.shadow = true;
    }

    // ---------------------------------------------------------------- the phone's layout, as the scene set it

    private void Snapshot(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            if (go.GetComponent<RectTransform>() is { } rt) _rects.Add(new Saved(rt, rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta));
            if (go.GetComponent<Image>() is { } img) _images.Add(new SavedImage(img, img.color, img.outlineWidth, img.outlineColor, img.cornerRadius));
            if (go.GetComponent<Text>() is { } txt) _texts.Add(new SavedText(txt, txt.fontSize, txt.alignment, txt.shadow));
            Snapshot(child);
        }
    }

    private void Restore()
    {
        foreach (var s in _rects)
        {
            s.Rect.anchorMin = s.AnchorMin;
            s.Rect.anchorMax = s.AnchorMax;
            s.Rect.pivot = s.Pivot;
            s.Rect.anchoredPosition = s.Position;
            s.Rect.sizeDelta = s.Size;
        }
        foreach (var s in _images)
        {
            s.Image.color = s.Color;
            s.Image.outlineWidth = s.OutlineWidth;
            s.Image.outlineColor = s.OutlineColor;
            s.Image.cornerRadius = s.CornerRadius;
        }
        foreach (var s in _texts)
        {
            s.Text.fontSize = s.FontSize;
            s.Text.alignment = s.Alignment;
            s.Text.shadow = s.Shadow;
        }
    }
}
