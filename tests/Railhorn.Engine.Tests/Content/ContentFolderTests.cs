/*
 * Tests the game's real content folder with the game's own component registry. Root is searched
 * for once, upward from the test binaries, and a missing folder makes these tests fail. They
 * validate the files, check the build order, and run the demo scene headless to see that its parts
 * work together. The expected values mirror the content files, so an edit there may need one here.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.Content;

/// <summary>The game's own content folder: every file in it validates, and the demo scene plays.</summary>
public class ContentFolderTests
{
    private static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    [Fact]
    public void Every_scene_and_prefab_under_content_validates()
    {
        var output = new StringWriter();

        int code = SceneValidation.Run(Array.Empty<string>(), output, Railhorn.Game.GameComponents.CreateRegistry(), Root);

        Assert.True(code == SceneValidation.Valid, output.ToString());
        // These lines guard against a run that finds no files and so has nothing to complain
        // about.
        Assert.Contains("ok scenes/demo.scene.json", output.ToString());
        Assert.Contains("ok prefabs/demo-train.prefab.json", output.ToString());
    }

    [Fact]
    public void The_desktop_validate_call_knows_the_game_components()
    {
        var output = new StringWriter();

        // the two-argument form is what `railhorn --validate FILE` calls; it must find the game's registry itself
        int code = SceneValidation.Run(new[] { ContentPaths.SceneFile(Root, "demo") }, output);

        Assert.True(code == SceneValidation.Valid, output.ToString());
    }

    [Fact]
    public void The_build_order_starts_with_the_splash_and_lists_every_level()
    {
        var source = new FileSceneSource(Root, Railhorn.Game.GameComponents.CreateRegistry());

        var order = source.BuildOrder;

        // Repeated or invalid names are left out of the order and only reported here, so the order
        // alone would not reveal them.
        Assert.Empty(source.BuildOrderProblems);
        Assert.Equal("splash", order[0]);
        Assert.Equal(new[] { "MainMenu", "Modes", "levelSelection", "practice" }, order.Skip(1).Take(4));
        // Levels may stand anywhere in the list; only the first five places are fixed.
        for (int n = 1; n <= 10; n++) Assert.Contains("level" + n, order);
        Assert.Contains("demo", order);
    }

    [Fact]
    public void The_demo_scene_builds_lights_its_world_and_its_button_sounds_the_horn()
    {
        var host = new HeadlessHost(new FileSceneSource(Root, Railhorn.Game.GameComponents.CreateRegistry()));
        host.Load("demo");
        host.Frames(2);

        Assert.Equal("demo", host.SceneName);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        var world = host.Runtime.World;
        Assert.NotNull(world.ActiveCamera);
        Assert.NotNull(world.Environment);
        var sun = world.Sun!;
        // Compares by the angle between the rotations, because a quaternion and its negative are
        // the same turn with different components.
        Assert.True(MathX.Angle(MathX.Euler(50, -30, 0), sun.transform.rotation) < 0.01f);
        // This is the spot where the train stands, 0.2 above the ground, as checked below.
        Assert.Equal(0f, world.ActiveTerrain!.SampleHeight(new Vector3(0, 0, -16)), 3);
        Assert.Equal("Railhorn demo", host.Get<Text>("Hud/Title").text);
        Assert.Equal("#2e7dd7", Hex(host.Get<Image>("Hud/HornButton").color));
        Assert.Equal(7, host.Find("Route").transform.childCount);
        Assert.Equal("train", host.Find("Train").tag);
        Assert.Equal(new Vector3(0, 0.2f, -16), host.Find("Train").transform.position);

        var horn = host.Get<AudioSource>("Horn");
        // PlayCount adds up, so 1 and then 2 show that the button and the key each sound the horn
        // exactly once.
        host.Click("HornButton");
        Assert.Equal(1, horn.PlayCount);
        host.Tap(Key.H);
        Assert.Equal(2, horn.PlayCount);
    }

    /// <summary>
    /// Each channel from 0 to 1 is scaled to 255 and printed as two hex digits, without alpha:
    /// 46/255 gives 46, or 2e. Rounding matters because the float product can land just below the
    /// whole number.
    /// </summary>
    private static string Hex(Vector4 c) =>
        $"#{(int)MathF.Round(c.X * 255):x2}{(int)MathF.Round(c.Y * 255):x2}{(int)MathF.Round(c.Z * 255):x2}";
}
