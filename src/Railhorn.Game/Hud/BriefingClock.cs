using System.Globalization;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Hud;

/// <summary>
/// A line on the level description that says the level's clock is already running and shows the time
/// left as it counts down, so a first-time player is not caught out while reading. One text per whole
/// second, made as each second first shows.
/// </summary>
public class BriefingClock : Behaviour
{
    public Text? text;
    public Level.Timer? timer;

    private readonly Dictionary<int, string> _lines = new();

    public override void LateUpdate()
    {
        if (text == null || timer == null) return;
        // whole seconds as the HUD clock shows them, so the two never disagree
        int s = (int)MathF.Floor(timer.RemainingTime);
        if (!_lines.TryGetValue(s, out var line))
            _lines[s] = line = "The clock is already running: " + (s / 60).ToString(CultureInfo.InvariantCulture) + ":"
                + (s % 60).ToString("00", CultureInfo.InvariantCulture) + " left";
        if (!ReferenceEquals(text.text, line)) text.text = line;
    }
}
