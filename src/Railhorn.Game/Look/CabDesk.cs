using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Game.Train;

namespace Railhorn.Game.Look;

/// <summary>
/// The working parts of the driver's desk in the cab view: the speedometer's needle shows the speed the HUD
/// shows, the throttle and brake levers go over while their pedals are held, and the horn pull comes down
/// while the horn sounds. While the cab is shown, the outside of the locomotive's glass is hidden, so the
/// driver looks out through open frames.
/// </summary>
public class CabDesk : Behaviour
{
    public TrainController? train;
    public GameObject? accelerate;
    public GameObject? brake;
    /// <summary>The horn button, with the horn's sound source.</summary>
    public GameObject? horn;
    /// <summary>Turns about its own Z, from <see cref="needleZero"/> degrees at rest.</summary>
    public Transform? needle;
    public float needleZero = 120f;
    /// <summary>Degrees the needle turns for each unit of the shown speed (negative: clockwise).</summary>
    public float needlePerUnit = -1.7f;
    /// <summary>The dial's end: the needle stops here however fast the train goes.</summary>
    public float dialEnd = 140f;
    public Transform? throttle;
    public Transform? brakeLever;
    /// <summary>How far (degrees about X) a lever goes over when its pedal is held.</summary>
    public float leverThrow = 40f;
    /// <summary>Lever travel, degrees per second.</summary>
    public float leverSpeed = 240f;
    public Transform? hornPull;
    public float pullDrop = 0.06f;
    public GameObject[] hideOutside = Array.Empty<GameObject>();

    private Quaternion _throttleRest, _brakeRest, _needleRest;
    private Vector3 _pullRest;
    private float _throttleAngle, _brakeAngle;
    private AudioSource? _hornSound;
    private TrainUiController? _up, _down;

    /// <summary>The needle's angle for a shown speed (the number on the HUD).</summary>
    public float NeedleAngle(float shown) => needleZero + needlePerUnit * Math.Clamp(shown, 0f, dialEnd);

    public override void Awake()
    {
        if (needle != null) _needleRest = needle.localRotation;
        if (throttle != null) _throttleRest = throttle.localRotation;
        if (brakeLever != null) _brakeRest = brakeLever.localRotation;
        if (hornPull != null) _pullRest = hornPull.localPosition;
        _hornSound = horn?.GetComponent<AudioSource>();
        _up = accelerate?.GetComponent<TrainUiController>();
        _down = brake?.GetComponent<TrainUiController>();
    }

    public override void OnEnable() => ShowOutside(false);

    public override void OnDisable() => ShowOutside(true);

    public override void LateUpdate()
    {
        if (needle != null && train != null)
        {
            // the number the speedometer shows: ten times the speed, whole
            float shown = (int)(train.speed * 10f);
            needle.localRotation = _needleRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, NeedleAngle(shown) * MathX.Deg2Rad);
        }
        float step = leverSpeed * Time.DeltaTime;
        _throttleAngle = Toward(_throttleAngle, _up is { pressing: true } ? leverThrow : 0f, step);
        _brakeAngle = Toward(_brakeAngle, _down is { pressing: true } ? leverThrow : 0f, step);
        if (throttle != null) throttle.localRotation = _throttleRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _throttleAngle * MathX.Deg2Rad);
        if (brakeLever != null) brakeLever.localRotation = _brakeRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_brakeAngle * MathX.Deg2Rad);
        if (hornPull != null)
            hornPull.localPosition = _pullRest - Vector3.UnitY * (_hornSound is { isPlaying: true } ? pullDrop : 0f);
    }

    private void ShowOutside(bool on)
    {
        foreach (var part in hideOutside)
            if (part != null) part.SetActive(on);
    }

    private static float Toward(float from, float to, float step) =>
        from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);
}
