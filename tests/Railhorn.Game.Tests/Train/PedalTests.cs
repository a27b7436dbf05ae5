/*
 * Covers what follows from the train's speed and position besides the motion itself: pedal sounds,
 * speedometer text, the horn prompt and the light zone. Each test starts its own fixture with a
 * chosen speed or extra objects, advances whole frames, and compares volumes, texts or active
 * flags. The expected numbers rest on 60 frames per game second, so two seconds are 120 frames.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Input;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Train;

public class PedalTests
{
    private static float Volume(PlayFixture f, string pedal) => f.Host.Get<AudioSource>(pedal).volume;

    /// <summary>
    /// Volumes start at 0.5, rise by 0.2 per second and fall by 0.4 per second. In 60 frames btnUP
    /// loses one falling step and gains 59 rising ones, ending near 0.69, while btnDown drops to
    /// 0.1. After 120 more frames btnDown must be exactly 0, which shows the fade stops there
    /// instead of going negative.
    /// </summary>
    [Fact]
    public void A_held_pedal_fades_its_sound_in_while_the_train_moves_and_the_others_fade_out()
    {
        var f = PlayFixture.Start(s => s.Speed = 3f);
        f.Host.HoldButton("btnUP");
        f.Host.Frames(60);
        // the first frame still reads the initial "0"
        Assert.Equal(0.5f - 0.4f / 60 + 59 * 0.2f / 60, Volume(f, "btnUP"), 3);
        Assert.Equal(0.1f, Volume(f, "btnDown"), 3);
        f.Host.Frames(120);
        Assert.Equal(0f, Volume(f, "btnDown"));
    }

    /// <summary>
    /// Holding the pedal is not enough, since the shown speed must also be above zero: 30 frames at
    /// 0.4 per second take 0.5 down to 0.3.
    /// </summary>
    [Fact]
    public void A_pedal_held_at_a_shown_zero_fades_out()
    {
        var f = PlayFixture.Start(s => s.Speed = 0f);
        f.Host.HoldButton("btnDown");
        f.Host.Frames(30);
        Assert.Equal(0.3f, Volume(f, "btnDown"), 3);
    }

    [Fact]
    public void With_the_train_hidden_the_speedometer_keeps_its_text_and_a_non_number_leaves_the_sound_alone()
    {
        var f = PlayFixture.Start(s => s.Speed = 5f);
        f.Host.Frames(1);
        f.Host.Find("Train").SetActive(false);
        f.Host.Frames(1);
        // One coasting frame takes 5 to 4.99, and ten times that is cut to 49, not rounded to 50.
        // The text then survives the frame in which the train is inactive.
        Assert.Equal("49", f.Speedometer);
        f.Host.Get<Text>("Speedometer").text = "--";
        float before = Volume(f, "btnUP");
        f.Host.HoldButton("btnUP");
        f.Host.Frames(10);
        Assert.Equal(before, Volume(f, "btnUP"));
        Assert.Equal("--", f.Speedometer);
    }

    /// <summary>
    /// The rows are plain forward driving, creeping backwards, and forward driving with a pause;
    /// only the last two lead to the prompt being hidden.
    /// </summary>
    [Theory]
    [InlineData(3f, false, false)]
    [InlineData(-0.01f, false, true)]
    [InlineData(3f, true, true)]
    public void The_horn_prompt_is_hidden_two_seconds_after_a_frame_creeping_back_or_frozen(float speed, bool pause, bool hidden)
    {
        var f = PlayFixture.Start(s => s.Speed = speed);
        f.Host.Frames(1);
        f.Host.Find("HornPrompt").SetActive(true);
        goatcollider.Instance.check = true;
        if (pause)
        {
            f.Host.Tap(Key.Escape);
            f.Host.Seconds(3f); // frozen: the requests wait in game time
            Assert.True(f.Host.Find("HornPrompt").activeSelf);
            f.Host.Tap(Key.Escape);
        }
        // 115 frames fall just short of the two seconds and the next 10 pass them, so the pair of
        // checks brackets the delay. The three seconds spent frozen do not count towards it.
        f.Host.Frames(115);
        Assert.True(f.Host.Find("HornPrompt").activeSelf);
        f.Host.Frames(10);
        Assert.Equal(!hidden, f.Host.Find("HornPrompt").activeSelf);
    }

    [Fact]
    public void The_light_zone_switches_both_lights_on_for_the_train_only_and_they_stay_on()
    {
        var f = PlayFixture.Start(s => s.Extra = rt =>
        {
            var zone = rt.CreateObject("LightZone");
            zone.transform.localPosition = new Vector3(0, 0, 100);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            var lights = zone.AddComponent<TrainLightController>();
            lights.leftLight = rt.CreateObject("LeftLight");
            lights.rightLight = rt.CreateObject("RightLight");
            lights.leftLight.SetActive(false);
            lights.rightLight.SetActive(false);
            var other = rt.CreateObject("Other");
            // Starts well outside the zone, so that moving it to z = 100 is a real entry by
            // something other than the train.
            other.transform.localPosition = new Vector3(0, 0, -100);
            other.AddComponent<Body>();
            other.AddComponent<BoxCollider>();
        });
        f.Host.Frames(1);
        f.Host.Find("Other").transform.position = new Vector3(0, 0, 100);
        f.Host.Frames(1);
        Assert.False(f.Shown("LeftLight"));

        // The train enters, leaves and enters again. Lights that went out on exit would fail at 0,
        // and lights that toggled would fail on the second 100.
        foreach (var z in new[] { 100f, 0f, 100f })
        {
            f.TrainTransform.position = new Vector3(0, 0, z);
            f.Host.Frames(1);
            Assert.True(f.Shown("LeftLight") && f.Shown("RightLight"));
        }
    }
}
