using System.Globalization;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Train;

/// <summary>
/// A pedal button: records whether it is held and fades its own engine sound in while held with the train
/// moving, out otherwise.
/// </summary>
public class TrainUiController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Text? meterSpeed;
    public bool pressing;
    public int speed;

    public void OnPointerDown() => pressing = true;

    public void OnPointerUp() => pressing = false;

    public override void Update()
    {
        // the speedometer's shown number, so the sound follows what the player reads
        if (!int.TryParse(meterSpeed!.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var shown)) return;
        speed = shown;
        var source = GetComponent<AudioSource>()!;
        float change = speed != 0 && pressing ? 0.2f * Time.DeltaTime : -0.4f * Time.DeltaTime;
        source.volume = Math.Clamp(source.volume + change, 0f, 1f);
    }
}
