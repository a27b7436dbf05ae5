using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Platform.Share;

/// <summary>
/// The share class on the desktop. There is no share sheet here, so the text goes to the clipboard and a
/// short notice tells the player to paste it where they like.
/// </summary>
public sealed class DesktopShare : IBridgedClass, IBridgedObject
{
    public const string ClassName = "com.myplugin.test.ShareClass";
    public const string Notice = "Copied to the clipboard \u2014 paste it anywhere to share";

    private readonly Runtime? _runtime;

    public DesktopShare(Runtime? runtime) { _runtime = runtime; }

    public IBridgedObject? CallStatic(string method) => method == "instance" ? this : null;

    public bool Call(string method, string argument)
    {
        if (method != "ShareOnClick") return false;
        if (_runtime == null)
        {
            ShareBridge.Report("share bridge: no game attached, nothing shared");
            return true;
        }
        _runtime.Platform.SetClipboardText(argument);
        ShareNoticeOverlay.Show(_runtime, Notice);
        return true;
    }
}
