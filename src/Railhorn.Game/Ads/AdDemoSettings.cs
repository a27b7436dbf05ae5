using Railhorn.Engine.Core;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Ads;

/// <summary>
/// Lets a scene make the house ad networks slow, empty or failing, for demos of the ad flow. Applied when the
/// object wakes, before any component of the scene starts and asks for ads; it changes nothing when the
/// runtime runs other networks.
/// </summary>
public class AdDemoSettings : Behaviour
{
    public bool failLoads;
    public bool noFill;
    public bool failShows;
    /// <summary>Negative keeps the current value.</summary>
    public float loadLatency = -1f;
    public float fullScreenCapSeconds = -1f;
    public float rewardedSeconds = -1f;

    public override void Awake()
    {
        var s = AdNetworks.For(Engine).Settings;
        if (s == null) return;
        if (failLoads) s.FailLoads = true;
        if (noFill) s.Fill = false;
        if (failShows) s.FailShows = true;
        if (loadLatency >= 0f) s.LoadLatency = loadLatency;
        if (fullScreenCapSeconds >= 0f) s.FullScreenCapSeconds = fullScreenCapSeconds;
        if (rewardedSeconds >= 0f) s.RewardedSeconds = rewardedSeconds;
    }
}
