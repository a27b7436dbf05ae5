/*
 * Calls the share bridge by name: find a class, get its instance through a static call, then call
 * a method on that instance. Attached hands each test a new Runtime already attached to the static
 * bridge, and the results are read back from that runtime's clipboard, overlays and log. The
 * attached runtime is static state, so a class is looked up after attaching.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Game.Platform.Share;

namespace Railhorn.Game.Tests.Platform.Share;

public class ShareBridgeTests
{
    private static Runtime Attached()
    {
        var rt = new Runtime();
        ShareBridge.Attach(rt);
        return rt;
    }

    [Fact]
    public void The_share_class_copies_the_text_and_shows_the_notice()
    {
        var rt = Attached();
        using var cls = ShareBridge.FindClass("com.myplugin.test.ShareClass")!;
        using var obj = cls.CallStatic("instance")!;
        Assert.True(obj.Call("ShareOnClick", "Railhorn\nhttps://railhorn.example/"));
        Assert.Equal("Railhorn\nhttps://railhorn.example/", ((RecordingPlatform)rt.Platform).Clipboard);
        Assert.True(rt.Overlays.OfType<ShareNoticeOverlay>().Single().Visible);
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void Wrong_names_and_released_handles_are_one_log_line_each_and_no_throw()
    {
        var rt = Attached();
        Assert.Null(ShareBridge.FindClass("com.myplugin.test.Missing"));
        // Released by hand further down, because the calls after Dispose are part of the test.
        var cls = ShareBridge.FindClass("com.myplugin.test.ShareClass")!;
        Assert.Null(cls.CallStatic("getInstance"));
        var obj = cls.CallStatic("instance")!;
        Assert.False(obj.Call("ShareOnTap", "x"));
        obj.Dispose();
        Assert.False(obj.Call("ShareOnClick", "x"));
        cls.Dispose();
        Assert.Null(cls.CallStatic("instance"));

        // One entry for each failed call, in order: missing class, unknown static method, unknown
        // method, released object, released class.
        Assert.Equal(5, rt.Log.Entries.Count);
        Assert.All(rt.Log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Contains("com.myplugin.test.Missing", rt.Log.Entries[0].Text);
        Assert.Null(((RecordingPlatform)rt.Platform).Clipboard);
    }

    [Fact]
    public void The_latest_attached_game_is_the_one_shared_into_until_all_are_forgotten()
    {
        var first = Attached();
        var second = Attached();
        Assert.Same(second, ShareBridge.Runtime);
        ShareBridge.Attach(first);
        Assert.Same(first, ShareBridge.Runtime);
        ShareBridge.DetachAll();
        Assert.Null(ShareBridge.Runtime);
        // Keeps second reachable to the end, so its collection cannot affect what the asserts
        // above see.
        GC.KeepAlive(second);
    }
}
