/*
 * Tests clip playback on a small headless scene: a goat object with one child, LegFL, and a player
 * holding the clips walk and angry1. Goat builds the scene and returns the host, the player and
 * the leg; each test then steps frames through the host and reads the leg's angle or the player's
 * current clip. A test that needs a call in every frame passes it to Goat, which runs it from a
 * Probe's update.
 */
using Railhorn.Engine.Animation;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    private static (HeadlessHost host, AnimationPlayer player, Transform leg) Goat(Action<AnimationPlayer>? everyFrame = null)
    {
        // The nulls only stand until the scene callback fills them in, which has to happen before
        // TestScenes.Host returns, because the tuple below copies both values.
        AnimationPlayer player = null!;
        Transform leg = null!;
        var host = TestScenes.Host(rt =>
        {
            var goat = rt.CreateObject("goat");
            leg = rt.CreateObject("LegFL", goat.transform).transform;
            player = goat.AddComponent<AnimationPlayer>();
            player.clips = new[] { "walk", "angry1" };
            if (everyFrame != null)
            {
                var driver = new Probe();
                driver.OnUpdate = _ => everyFrame(player);
                goat.AddComponent(driver);
            }
        });
        return (host, player, leg);
    }

    private static float LegAngle(Transform leg)
    {
        // Angles above 180 become negative: a backward swing of 335 reads as -25, and crossing
        // zero is a small step, not a jump of nearly 360.
        float x = MathX.ToEuler(leg.localRotation).X;
        return x > 180 ? x - 360 : x;
    }

    [Fact]
    public void Playing_the_same_clip_every_frame_goes_on_smoothly_through_its_cycle()
    {
        var (host, player, leg) = Goat(p => p.Play("walk"));
        var angles = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Frames();
            angles.Add(LegAngle(leg));
        }

        Assert.Equal("walk", player.CurrentClip);
        Assert.Equal(25f, angles[14], 0.1f);  // a quarter of the 1 s cycle
        Assert.Equal(-25f, angles[44], 0.1f); // three quarters
        for (int i = 1; i < angles.Count; i++)
            Assert.True(MathF.Abs(angles[i] - angles[i - 1]) < 3f, $"jump at frame {i}: {angles[i - 1]} -> {angles[i]}");
    }

    [Fact]
    public void Switching_clips_restores_the_rest_pose_of_parts_the_new_clip_does_not_move()
    {
        var (host, player, leg) = Goat();
        player.Play("walk");
        host.Frames(15);
        // Shows that the walk has moved the leg; without this the zero check below could pass with
        // no reset.
        Assert.NotEqual(0f, LegAngle(leg), 1f);
        player.Play("angry1");
        host.Frames(3);
        Assert.Equal(0f, LegAngle(leg), 1e-3f);
    }

    [Fact]
    public void An_unknown_clip_logs_one_warning_and_the_current_clip_goes_on()
    {
        var (host, player, _) = Goat();
        player.Play("walk");
        for (int i = 0; i < 10; i++) { player.Play("dance"); host.Frames(); }

        var warning = Assert.Single(host.Log.Entries, e => e.Text.Contains("dance"));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("walk", player.CurrentClip);
    }
}
