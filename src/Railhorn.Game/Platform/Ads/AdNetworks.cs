using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// The three ad networks of one runtime. Unless others were installed first, a runtime gets the house
/// networks on first use, set up from the environment and added to its overlays. Each runtime has its own,
/// so worlds (and tests) never share ads.
/// </summary>
public sealed class AdNetworks
{
    private static readonly ConditionalWeakTable<Runtime, AdNetworks> PerRuntime = new();

    public AdNetworks(IPrimaryAdNetwork primary, IPlacementAdNetwork placement, IBridgeAdNetwork bridge)
    {
        Primary = primary;
        Placement = placement;
        Bridge = bridge;
    }

    public IPrimaryAdNetwork Primary { get; }
    public IPlacementAdNetwork Placement { get; }
    public IBridgeAdNetwork Bridge { get; }

    /// <summary>The settings of the house networks; null when other networks were installed.</summary>
    public AdNetworkSettings? Settings { get; private init; }

    /// <summary>The house networks' shared clock, cap and overlay; null when other networks were installed.</summary>
    public HouseAdService? Service { get; private init; }

    /// <summary>The runtime's networks, made on first use.</summary>
    public static AdNetworks For(Runtime runtime) => PerRuntime.GetValue(runtime, static rt => CreateHouse(rt, AdNetworkSettings.FromEnvironment()));

    /// <summary>Gives a runtime these networks (fakes, or house networks with chosen settings) before anything asks for ads.</summary>
    public static AdNetworks Install(Runtime runtime, AdNetworks networks)
    {
        PerRuntime.AddOrUpdate(runtime, networks);
        return networks;
    }

    /// <summary>Makes the house networks for a runtime, with their service added to its overlays.</summary>
    public static AdNetworks CreateHouse(Runtime runtime, AdNetworkSettings settings)
    {
        var service = new HouseAdService(settings);
        runtime.Overlays.Add(service);
        return new AdNetworks(new HouseAdNetwork(service), new HousePlacementAdNetwork(service), new HouseBridgeAdNetwork(runtime, service))
        {
            Settings = settings,
            Service = service,
        };
    }

    /// <summary>Installs house networks with these settings.</summary>
    public static AdNetworks InstallHouse(Runtime runtime, AdNetworkSettings settings) => Install(runtime, CreateHouse(runtime, settings));
}
