using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Platform.Ads;

namespace Railhorn.Game.Ads;

/// <summary>
/// The ad test panel: five GUI buttons that drive the bridge network, and the network's callbacks, each
/// written to the log. The buttons keep their screen positions on every window size on purpose: it is a
/// developer's panel, not part of the game's scaled UI.
/// </summary>
public class CallZephyl : Behaviour
{
    public string m_AppId = "";
    public string m_ApiKey = "";
    public string m_PlacementId = "";
    public bool m_SDKStatus;
    public bool m_Caching;
    private readonly AdBridge m_AirScript;

    public CallZephyl()
    {
        m_SDKStatus = true;
        m_Caching = true;
        m_AirScript = new AdBridge(this);
    }

    public override void OnGUI()
    {
        var gui = Engine.Gui;
        if (gui.Button(new UiRect(225, 250, 300, 120), "Set Config"))
            m_AirScript.Configure(m_AppId, m_ApiKey, m_PlacementId, m_SDKStatus, m_Caching);
        if (gui.Button(new UiRect(225, 400, 300, 120), "Inline ad"))
            m_AirScript.Inline360();
        if (gui.Button(new UiRect(225, 550, 300, 120), "Smart Wall"))
            m_AirScript.SmartWall();
        if (gui.Button(new UiRect(225, 700, 300, 120), "Show Cached smartwall"))
            m_AirScript.ShowCachedAd();
        if (gui.Button(new UiRect(225, 850, 300, 120), "start 360"))
            m_AirScript.Start360();
    }

    public void onError(string message) => Log.Info("Publisher Call back called:" + message);
    public void onAdLoading(string message) => Log.Info("Publisher Call back called:" + message);
    public void onAdLoaded(string message) => Log.Info("Publisher Call back called:" + message);
    public void onAdExpanded(string message) => Log.Info("Publisher Call back called:" + message);
    public void onAdClicked(string message) => Log.Info("Publisher Call back called:" + message);
    public void onAdClosed(string message) => Log.Info("Publisher Call back called:" + message);
    public void onAdCached(string message) => Log.Info("Publisher Call back called:" + message);

    public void callad() { }
}
