/*
 * Checks that a level's lighting reaches the world that is drawn, and that tunnels darken only
 * their inside. The first test starts each listed scene, runs a frame and compares the world's
 * environment and sun with the values on the scene's LevelLighting, then checks that those values
 * suit the named time of day. The second samples TunnelShade at points placed relative to each
 * TunnelBore, from outside one portal to outside the other and above the roof.
 */
using System.Numerics;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;
using Railhorn.Game.Level;
using Railhorn.Game.Look;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Look;

/// <summary>Each level looks like its name: its time of day comes from its own scene and is what gets drawn.</summary>
public class LevelLightingTests
{
    /// <summary>
    /// Scene, level number and expected time of day. The practice scene runs with level number 1,
    /// and level10 is the one night scene, which switches the brightness limits below.
    /// </summary>
    public static TheoryData<string, int, string> Levels => new()
    {
        { "practice", 1, "noon" },
        { "level1", 1, "morning" }, { "level2", 2, "noon" }, { "level3", 3, "morning" }, { "level4", 4, "afternoon" },
        { "level5", 5, "afternoon" }, { "level6", 6, "morning" }, { "level7", 7, "afternoon" }, { "level8", 8, "noon" },
        { "level9", 9, "evening" }, { "level10", 10, "night" },
    };

    [Theory, MemberData(nameof(Levels))]
    public void The_sun_sky_and_fog_a_level_starts_with_are_its_own_time_of_day(string scene, int level, string time)
    {
        // Levels 6 and up are started in cargo mode, the rest in passenger mode.
        var run = LevelRun.Start(scene, level, driver: null, mode: level >= 6 ? PrefKeys.ModeCargo : PrefKeys.ModePassenger);
        run.Host.Frames(1);
        var lighting = run.Runtime.FindAll<LevelLighting>().Single();
        Assert.Equal(time, lighting.timeOfDay);
        var env = run.Runtime.World.Environment!;
        var sun = run.Runtime.World.Sun!;
        // Equal values alone would also pass for a wrongly coloured scene, so the brightness
        // limits further down judge the colours themselves.
        Assert.Equal(lighting.skyTop, env.skyTop);
        Assert.Equal(lighting.skyHorizon, env.skyHorizon);
        Assert.Equal(lighting.fogColor, env.fogColor);
        Assert.Equal(lighting.fogDensity, env.fogDensity);
        Assert.Equal(lighting.ambient, env.ambient);
        Assert.Equal(lighting.sunColor, sun.color);
        foreach (var lamp in lighting.lamps) Assert.True(lamp.activeInHierarchy, $"{lamp.name} is not lit at the start");

        bool night = time == "night";
        float sky = Luminance(env.skyTop);
        // The limits leave a gap between 0.15 and 0.3, so a sky in between fails both by night and
        // by day.
        Assert.True(night ? sky < 0.15f : sky > 0.3f, $"the sky's top is {sky:0.00} bright at {time}");
        Assert.True(night ? sun.intensity < 0.4f : sun.intensity > 0.7f, $"the sun shines {sun.intensity:0.00} at {time}");
        if (night)
            foreach (var path in new[] { "Train/HeadlightLeft", "Train/HeadlightRight", "Port/Lights" })
                Assert.True(run.Shown(path), $"{path} is dark by night");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    public void Every_bore_is_dark_inside_and_the_line_outside_its_portals_is_in_daylight(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var bores = l.Runtime.FindAll<TunnelBore>().ToList();
        // Without this, a level with no bores would pass the loop below unchecked.
        Assert.NotEmpty(bores);
        foreach (var bore in bores)
        {
            var shade = bore.transform.parent!.gameObject.GetComponent<TunnelShade>()!;
            Assert.Equal(bore.length, shade.length);
            // Bore space has z running from 0 at one portal to length at the other; the sample
            // sits 2 units above the bore's origin.
            Vector3 At(float z) => bore.transform.TransformPoint(new Vector3(0f, 2f, z));
            Assert.Equal(1f, shade.DaylightAt(At(-1f)));
            Assert.Equal(1f, shade.DaylightAt(At(bore.length + 1f)));
            // DaylightAt gives 1 in full daylight and falls to darkness inside. The middle reaches
            // that floor only if the fade from either portal ends before half the length.
            Assert.Equal(shade.darkness, shade.DaylightAt(At(bore.length / 2f)), 3);
            // daylight fades in from each portal rather than stopping at a line
            float nearPortal = shade.DaylightAt(At(shade.fade / 2f));
            // Halfway through the fade the value must lie clearly between both ends, which a hard
            // step at the portal would not give.
            Assert.InRange(nearPortal, shade.darkness + 0.1f, 0.9f);
            // the hill over the bore is never shaded
            Assert.Equal(1f, shade.DaylightAt(bore.transform.TransformPoint(new Vector3(0f, shade.height + 1f, bore.length / 2f))));
        }
    }

    /// <summary>
    /// The Rec. 709 weights add up to 1, so white gives 1 and pure green 0.7152. Alpha is left out.
    /// </summary>
    private static float Luminance(Vector4 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
