namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The ids the house networks publish for testing. They behave like any id, except that every ad they serve
/// is labelled "Test ad". They are test units only: never ship them as a game's own ids.
/// </summary>
public static class AdTestUnits
{
    // primary network
    public const string PrimaryBanner = "house-test-banner";
    public const string PrimaryInterstitial = "house-test-interstitial";
    public const string PrimaryRewarded = "house-test-rewarded";

    // placement network (its test mode labels every ad too)
    public const string PlacementGameId = "house-test-placement-game";

    // bridge network
    public const string BridgeAppId = "house-test-bridge-app";
    public const string BridgeApiKey = "house-test-bridge-key";
    public const string BridgePlacementId = "house-test-bridge-placement";

    public static bool IsPrimaryTestUnit(string adUnitId) =>
        adUnitId is PrimaryBanner or PrimaryInterstitial or PrimaryRewarded;
}
