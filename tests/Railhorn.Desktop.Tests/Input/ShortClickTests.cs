using System.Numerics;
using Railhorn.Desktop.Input;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;

namespace Railhorn.Desktop.Tests.Input;

/// <summary>The left button through the desktop input layer into a button on the canvas, no window.</summary>
public class ShortClickTests
{
    /// <summary>
    /// Each frame as "queued events|state", queued as d (press) and u (release), state as p (pressed this
    /// frame), r (released this frame), h (held at the frame's end).
    /// </summary>
    [Theory]
    [InlineData("du|", 1)]              // a tap within one frame: only the queue saw it
    [InlineData("dudu|", 2)]            // two taps within one frame
    [InlineData("|pr", 1)]              // no queue to be had, the state shows both edges
    [InlineData("|ph,|h,|r", 1)]        // a press held over frames, without a queue
    [InlineData("d|ph,|h,u|r", 1)]      // the same, with the queue
    [InlineData("d|,|", 1)]             // the release was missed by the queue: the state lets go
    [InlineData("|h,|h", 0)]            // held but never let go: no click yet
    public void A_press_and_release_clicks_however_the_frame_saw_them(string frames, int clicks)
    {
        int clicked = 0;
        var host = new HeadlessHost(new CodeSceneSource().Add("s", rt =>
        {
            var canvas = rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = rt.CreateObject("OK", canvas.transform);
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 200);
            go.AddComponent<Image>();
            go.AddComponent<Button>().onClick.AddListener(() => clicked++);
        })).Load("s");
        host.Runtime.ScreenWidth = 1280;
        host.Runtime.ScreenHeight = 720;
        host.Frames();
        var source = new FakeInputSource();
        var input = new DesktopInput(source);

        foreach (var frame in frames.Split(','))
        {
            var (queued, state) = (frame.Split('|')[0], frame.Split('|')[1]);
            source.Queued.AddRange(queued.Select(c => c == 'd'));
            source.Pressed = state.Contains('p');
            source.Released = state.Contains('r');
            source.Down = state.Contains('h');
            input.Poll(host.Runtime.Input, 1280, 720);
            host.Frames();
        }
        Assert.Equal(clicks, clicked);
    }
}
