using Railhorn.Game.Platform.Share;

namespace Railhorn.Game.Menus;

/// <summary>Hands a title and an address to the share plugin as one two-line text.</summary>
public static class SocialNetworks
{
    public const string ShareClassName = "com.myplugin.test.ShareClass";

    public static ShareBridgeClass? pluginClass;
    public static ShareBridgeObject? jObject;

    public static void ShareURL(string title, string url)
    {
        // each share makes fresh handles; the ones they replace are released
        pluginClass?.Dispose();
        pluginClass = ShareBridge.FindClass(ShareClassName);
        jObject?.Dispose();
        jObject = pluginClass?.CallStatic("instance");
        jObject?.Call("ShareOnClick", title + "\n" + url);
    }
}
