using System.Globalization;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// How the house networks behave, so tests and demos can make ads late, empty or failing. Times are real
/// seconds. Shared by the three networks of one runtime; changes apply to the next load or showing.
/// </summary>
public sealed class AdNetworkSettings
{
    private float _loadLatency = 1.5f;
    private float _cap = 45f;
    private float _rewarded = 15f;
    private float _placement = 15f;
    private float _skip = 5f;
    private float _inline = 10f;
    private float _retry = 10f;
    private float _grace;
    private float _pacing;

    /// <summary>The pacing players get: no full-screen ad in a session's first 3 minutes, then at most one per 3 minutes.</summary>
    public const float PlayerPacingSeconds = 180f;

    /// <summary>From a load request to its answer.</summary>
    public float LoadLatency { get => _loadLatency; set => _loadLatency = Clamp(value); }

    /// <summary>Every load fails with a network error.</summary>
    public bool FailLoads { get; set; }

    /// <summary>False: every load is answered with "no fill".</summary>
    public bool Fill { get; set; } = true;

    /// <summary>Placement ads fail while showing.</summary>
    public bool FailShows { get; set; }

    /// <summary>A network fills at most one full-screen ad per this span after its last showing.</summary>
    public float FullScreenCapSeconds { get => _cap; set => _cap = Clamp(value); }

    /// <summary>Our own pacing: no full-screen ad is filled this long after the session began (0 unless set; <see cref="ForPlayers"/> gives 3 minutes).</summary>
    public float SessionGraceSeconds { get => _grace; set => _grace = Clamp(value); }

    /// <summary>Our own pacing: at most one full-screen ad per this span, whatever the networks' own cap.</summary>
    public float PacingSeconds { get => _pacing; set => _pacing = Clamp(value); }

    /// <summary>A rewarded ad must run this long to earn its reward; its close button comes after.</summary>
    public float RewardedSeconds { get => _rewarded; set => _rewarded = Clamp(value); }

    /// <summary>Length of a placement ad; it counts as finished when it ran this long.</summary>
    public float PlacementSeconds { get => _placement; set => _placement = Clamp(value); }

    /// <summary>A placement ad offers its skip button after this long.</summary>
    public float PlacementSkipAfter { get => _skip; set => _skip = Clamp(value); }

    /// <summary>How long the bridge's inline ad stays up.</summary>
    public float InlineSeconds { get => _inline; set => _inline = Clamp(value); }

    /// <summary>The placement network tries again this long after a failed load.</summary>
    public float RetrySeconds { get => _retry; set => _retry = Clamp(value); }

    /// <summary>The reward the primary network's rewarded unit is set up with.</summary>
    public string RewardType { get; set; } = "coins";
    public double RewardAmount { get; set; } = 10;

    /// <summary>
    /// Defaults changed by the environment: RAILHORN_ADS_FAIL=1 (loads fail), RAILHORN_ADS_NOFILL=1 (no fill),
    /// RAILHORN_ADS_LATENCY and RAILHORN_ADS_CAP (seconds). Values that do not parse are ignored.
    /// </summary>
    public static AdNetworkSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var s = new AdNetworkSettings();
        if (IsOn(read("RAILHORN_ADS_FAIL"))) s.FailLoads = true;
        if (IsOn(read("RAILHORN_ADS_NOFILL"))) s.Fill = false;
        if (TryNumber(read("RAILHORN_ADS_LATENCY"), out var latency)) s.LoadLatency = latency;
        if (TryNumber(read("RAILHORN_ADS_CAP"), out var cap)) s.FullScreenCapSeconds = cap;
        return s;
    }

    /// <summary>
    /// What the game gives players: the environment's settings with our pacing on (3 minutes' grace, then at
    /// most one interstitial per 3 minutes), unless RAILHORN_ADS_PACING=0 turns it off for a demo of the ads.
    /// </summary>
    public static AdNetworkSettings ForPlayers(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var s = FromEnvironment(read);
        if (read("RAILHORN_ADS_PACING") is not ("0" or "false"))
        {
            s.SessionGraceSeconds = PlayerPacingSeconds;
            s.PacingSeconds = PlayerPacingSeconds;
        }
        return s;
    }

    private static bool IsOn(string? v) => v is "1" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);

    private static bool TryNumber(string? v, out float value) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // an hour is far beyond any sensible demo; negative spans mean nothing
    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 3600f);
}
