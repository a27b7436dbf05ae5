using System.Globalization;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Level;

/// <summary>
/// The level's countdown in game time: shows minutes, seconds and hundredths left and fails the level on
/// every frame on which nothing is left. It stands still while the time scale is 0.
/// </summary>
public class Timer : Behaviour
{
    public float elapsed;
    public float t;
    public float gameTime;
    public float RemainingTime;
    public Text? mins;
    public Text? secs;
    public Text? MilliSecs;
    public GameObject? CanvasTimer;
    public GameObject? gameManager;

    // the clock as a double: a float of seconds since the program started loses hundredths after some hours
    private double _start;

    public override void Start()
    {
        _start = Time.Time;
        t = (float)_start;
    }

    // after every frame update, so a failure or completion earlier in the frame sees this frame's clock
    public override void LateUpdate()
    {
        elapsed = (float)(Time.Time - _start);
        RemainingTime = MathF.Max(gameTime - elapsed, 0f);
        int minutes = (int)MathF.Floor(RemainingTime / 60f);
        int seconds = (int)MathF.Floor(RemainingTime - minutes * 60f);
        int hundredths = ((int)MathF.Floor(RemainingTime * 100f) - seconds * 100) % 100;
        mins!.text = TwoDigits(minutes);
        secs!.text = TwoDigits(seconds);
        MilliSecs!.text = TwoDigits(hundredths);
        if (RemainingTime <= 0f) gameManager!.GetComponent<GamePlayManager>()!.LevelFailed();
    }

    // the texts change every frame: two-digit values come from a table so a running clock allocates nothing
    private static readonly string[] Padded = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    private static string TwoDigits(int value) =>
        value is >= 0 and < 100 ? Padded[value] : value.ToString("00", CultureInfo.InvariantCulture);
}
