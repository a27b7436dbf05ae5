using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Scoring;

namespace Railhorn.Game.Hud;

/// <summary>
/// The braking guide's gauge under the track strip: a scale around the next stop's mark with its Good window,
/// a marker where the front would rest with the brake held from now and one where it would rest with no
/// pedal. Feathering the brake slides the brake marker onto the mark. It shows while the strip's readout
/// does; a rest beyond the scale sits at its end, dimmed.
/// </summary>
public class GuideGauge : Behaviour, ICheckedValues
{
    /// <summary>The strip's readout: the gauge shows with it.</summary>
    public GameObject? cue;
    public GameObject? panel;
    public RectTransform? scale;
    public RectTransform? brakeMarker;
    public RectTransform? coastMarker;
    public RectTransform? window;
    /// <summary>Metres from the mark to each end of the scale.</summary>
    public float rangeMetres = 15f;

    private StopJudge? _judge;
    private Image? _brakeImage, _coastImage;
    private Vector4 _brakeColour, _coastColour;

    public void CheckValues(ValueCheck check) => check.Within(nameof(rangeMetres), rangeMetres, 5f, 200f);

    public override void Start()
    {
        _judge = Engine.FindFirst<StopJudge>();
        _brakeImage = brakeMarker?.gameObject.GetComponent<Image>();
        _coastImage = coastMarker?.gameObject.GetComponent<Image>();
        if (_brakeImage != null) _brakeColour = _brakeImage.color;
        if (_coastImage != null) _coastColour = _coastImage.color;
        if (window != null && scale != null) window.sizeDelta = window.sizeDelta with { X = scale.sizeDelta.X * StopRules.Good * StopRules.MetresPerUnit / rangeMetres };
        if (panel != null) panel.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (panel == null) return;
        bool show = _judge?.Next != null && cue != null && cue.activeInHierarchy && _judge.Cue != GuideCue.Short;
        if (panel.activeSelf != show) panel.SetActive(show);
        if (!show) return;
        Place(brakeMarker, _brakeImage, _brakeColour, _judge!.BrakeRest);
        Place(coastMarker, _coastImage, _coastColour, _judge.CoastRest);
    }

    private void Place(RectTransform? marker, Image? image, Vector4 colour, float restUnits)
    {
        if (marker == null || scale == null) return;
        float f = restUnits * StopRules.MetresPerUnit / rangeMetres;
        bool beyond = MathF.Abs(f) > 1f;
        f = Math.Clamp(f, -1f, 1f);
        var at = new Vector2(f * scale.sizeDelta.X * 0.5f, marker.anchoredPosition.Y);
        if (marker.anchoredPosition != at) marker.anchoredPosition = at;
        if (image != null)
        {
            var c = beyond ? colour with { W = colour.W * 0.45f } : colour;
            if (image.color != c) image.color = c;
        }
    }

    /// <summary>Where a marker says the front will rest, in metres from the mark, read back from its place on the scale.</summary>
    public float ShownMetres(RectTransform marker) => scale == null || scale.sizeDelta.X <= 0f ? 0f
        : marker.anchoredPosition.X / (scale.sizeDelta.X * 0.5f) * rangeMetres;
}
