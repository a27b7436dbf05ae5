namespace Railhorn.Game.Platform.Ads;

/// <summary>What a load asks of the network. The game sends empty requests: no keywords, no test devices, no extras.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public IReadOnlyList<string> TestDevices { get; init; } = [];
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    public static AdRequest Empty() => new();
}
