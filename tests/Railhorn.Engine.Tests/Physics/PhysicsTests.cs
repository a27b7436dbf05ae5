/*
 * Drives the physics step through a headless host and checks which contact events reach the
 * behaviours on each side. Most tests start from ZoneAndTrain, move the train by setting its
 * position, run frames and read the shared _events list that both probes write to. Tests that
 * expect an exact list rely on the setup events having been cleared first. Shapes, bodies, frozen
 * time and colliders that vanish are covered in turn.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;

namespace Railhorn.Engine.Tests.Physics;

public class PhysicsTests
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Places the probe before its collider exists, so the collider never has a moment at the
    /// default position.
    /// </summary>
    private static T Add<T>(Probe p, Vector3 at) where T : Collider, new()
    {
        p.transform.localPosition = at;
        return p.gameObject.AddComponent<T>();
    }

    /// <summary>A trigger zone at the origin and a train with a body that starts 5 units behind it.</summary>
    private HeadlessHost ZoneAndTrain(out Probe zone, out Probe train, bool zoneIsTrigger = true, bool trainHasBody = true)
    {
        // A lambda cannot capture out parameters, so the probes go into locals first and are
        // handed out after the scene has been built.
        Probe z = null!, t = null!;
        var host = TestScenes.Host(rt =>
        {
            z = rt.Probe("Zone", _events);
            Add<BoxCollider>(z, Vector3.Zero).isTrigger = zoneIsTrigger;
            z.gameObject.tag = "station";
            t = rt.Probe("Train", _events);
            Add<BoxCollider>(t, new Vector3(0, 0, -5));
            t.gameObject.tag = "train";
            if (trainHasBody) t.gameObject.AddComponent<Body>();
        });
        // One frame lets Awake, OnEnable and Start run, and the clear then drops them, so tests
        // see only what they cause themselves.
        host.Frames();
        _events.Clear();
        zone = z;
        train = t;
        return host;
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_entry_and_exit_with_the_other_collider()
    {
        var host = ZoneAndTrain(out _, out var train);
        // The train goes from z=-5 to z=5 in steps of 1. The boxes reach 0.5 from their centres,
        // so they touch from z=-1 to z=1: entry is reported at -1 and exit at 2, the first step
        // with a gap.
        for (int i = 0; i < 10; i++)
        {
            train.transform.localPosition += new Vector3(0, 0, 1);
            host.Frames();
            _events.Add($"z={train.transform.localPosition.Z}");
        }

        // each frame's events come before the marker written after it; boxes that only touch overlap
        Assert.Equal(new[]
        {
            "z=-4", "z=-3", "z=-2",
            "Zone.Enter:Train/train", "Train.Enter:Zone/station", "z=-1",
            "z=0", "z=1",
            "Zone.Exit:Train/train", "Train.Exit:Zone/station", "z=2",
            "z=3", "z=4", "z=5",
        }, _events);
    }

    [Fact]
    public void Two_solid_colliders_report_a_collision_to_both_sides_once()
    {
        var host = ZoneAndTrain(out var zone, out var train, zoneIsTrigger: false);
        train.transform.localPosition = new Vector3(0, 0, -0.5f);
        // Five frames of steady overlap give one report to each side, not one per frame.
        host.Frames(5);
        Assert.Equal(new[] { "Zone.Hit:Train/train", "Train.Hit:Zone/station" }, _events);
        train.transform.localPosition = new Vector3(0, 0, -5f);
        host.Frames();
        Assert.Equal(2, _events.Count); // no exit for solids
    }

    [Fact]
    public void Nothing_is_reported_when_neither_side_has_a_body()
    {
        var host = ZoneAndTrain(out _, out var train, trainHasBody: false);
        train.transform.localPosition = Vector3.Zero;
        host.Frames(3);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_child_collider_belongs_to_its_parents_body_which_hears_its_events_and_never_pairs_with_itself()
    {
        Probe loco = null!, cab = null!, zone = null!;
        var host = TestScenes.Host(rt =>
        {
            loco = rt.Probe("Loco", _events);
            Add<BoxCollider>(loco, new Vector3(0, 0, -10)).size = new Vector3(2, 2, 2);
            loco.gameObject.AddComponent<Body>();
            cab = rt.Probe("Cab", _events, loco.transform);
            // The cab's centre lies 1.5 in front of the loco's, whose box reaches 1, so the sphere
            // meets the box from the first frame. The exact list after three frames shows that
            // this pair reports nothing.
            Add<SphereCollider>(cab, new Vector3(0, 0, 1.5f)).isTrigger = true; // touches its own parent's box
            cab.gameObject.tag = "train";
            zone = rt.Probe("Zone", _events);
            Add<BoxCollider>(zone, Vector3.Zero).isTrigger = true;
        });
        host.Frames(3);
        Assert.Equal(new[] { "Loco.Awake", "Loco.OnEnable", "Cab.Awake", "Cab.OnEnable", "Zone.Awake", "Zone.OnEnable", "Loco.Start", "Cab.Start", "Zone.Start" }, _events);
        _events.Clear();

        // The loco's box now ends at z=-1.4, well short of the zone's face at -0.5. The cab's
        // centre is at -0.9, only 0.4 from that face, so its sphere overlaps.
        loco.transform.localPosition = new Vector3(0, 0, -2.4f); // the cab reaches the zone, the box does not
        host.Frames();

        // Sorted, so the order of delivery is not checked. The zone hears of the cab, the collider
        // that touched it, and not of the loco that owns the body.
        Assert.Equal(new[] { "Cab.Enter:Zone/Untagged", "Loco.Enter:Zone/Untagged", "Zone.Enter:Cab/train" }, _events.Order());
        Assert.Same(loco.GetComponent<Body>(), cab.GetComponent<Collider>()!.attachedBody);
    }

    [Fact]
    public void Boxes_are_oriented_by_their_transform()
    {
        // a long thin box turned 45°: its axis-aligned bounds cover (1.2, 0, 1.2) but the box does not
        var host = ZoneAndTrain(out var zone, out var train);
        zone.GetComponent<BoxCollider>()!.size = new Vector3(0.5f, 1, 6);
        zone.transform.localRotation = MathX.Euler(0, 45, 0);
        train.GetComponent<BoxCollider>()!.size = new Vector3(0.2f, 0.2f, 0.2f);
        // About 1.7 from the centre, straight across the box's long axis and far beyond its half
        // width of 0.25. The bounds reach about 2.3 on both X and Z, so a test on bounds alone
        // would report a hit here.
        train.transform.localPosition = new Vector3(1.2f, 0, -1.2f);
        host.Frames(2);
        Assert.Empty(_events);

        // The same distance, but now along the axis, where the box reaches 3.
        train.transform.localPosition = new Vector3(1.2f, 0, 1.2f); // along the turned box
        host.Frames();
        Assert.Equal(new[] { "Zone.Enter:Train/train", "Train.Enter:Zone/station" }, _events);
    }

    [Fact]
    public void A_sphere_tests_against_the_box_itself_not_its_bounds()
    {
        var host = ZoneAndTrain(out _, out var train);
        train.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        // The train's own box would overlap the zone at both positions, so it is switched off to
        // leave the sphere alone in the test.
        train.GetComponent<BoxCollider>()!.enabled = false;
        // The zone's corner is at (0.5, 0.5), so the centre is 0.4 away on each axis, about 0.57
        // in all and more than the radius of 0.5.
        train.transform.localPosition = new Vector3(0.9f, 0.9f, 0); // near the corner: bounds overlap, shapes do not
        host.Frames(2);
        Assert.Empty(_events);

        // Now 0.3 on each axis, about 0.42 in all, which is inside the radius.
        train.transform.localPosition = new Vector3(0.8f, 0.8f, 0);
        host.Frames();
        Assert.Equal(new[] { "Zone.Enter:Train/train", "Train.Enter:Zone/station" }, _events);
    }

    [Fact]
    public void No_events_while_time_is_frozen()
    {
        var host = ZoneAndTrain(out _, out var train);
        host.Runtime.Clock.TimeScale = 0;
        train.transform.localPosition = Vector3.Zero;
        host.Frames(10);
        Assert.Empty(_events);
        host.Runtime.Clock.TimeScale = 1;
        // The overlap that began while time stood still is not lost: the first running frame
        // reports the entry, once to each side.
        host.Frames();
        Assert.Equal(2, _events.Count);
    }

    [Theory]
    [InlineData("hide zone")]
    [InlineData("hide train")]
    [InlineData("disable collider")]
    [InlineData("destroy zone")]
    [InlineData("destroy train")]
    public void A_collider_that_is_hidden_disabled_or_destroyed_stops_overlapping_without_an_exit(string how)
    {
        var host = ZoneAndTrain(out var zone, out var train);
        train.transform.localPosition = Vector3.Zero;
        host.Frames();
        _events.Clear();
        // done by a behaviour during its Update, as the game does: the object may leave the world before physics runs again
        train.OnUpdate = _ =>
        {
            // Unhooks itself first, so the action happens once although three frames follow.
            train.OnUpdate = null;
            switch (how)
            {
                case "hide zone": zone.gameObject.SetActive(false); break;
                case "hide train": train.gameObject.SetActive(false); break;
                case "disable collider": zone.GetComponent<BoxCollider>()!.enabled = false; break;
                case "destroy zone": train.Destroy(zone.gameObject); break;
                case "destroy train": train.Destroy(train.gameObject); break;
            }
        };
        host.Frames(3);
        // Only exits are ruled out, because hiding or destroying an object also writes lifecycle
        // events to the list.
        Assert.DoesNotContain(_events, e => e.Contains(".Exit:"));
    }

    [Fact]
    public void A_hidden_zone_shown_again_over_the_train_reports_a_new_entry()
    {
        var host = ZoneAndTrain(out var zone, out var train);
        train.transform.localPosition = Vector3.Zero;
        host.Frames();
        zone.gameObject.SetActive(false);
        // The zone spends a whole frame hidden, so physics runs once without it and the pair has
        // to be forgotten.
        host.Frames();
        zone.gameObject.SetActive(true);
        host.Frames();
        // One entry from the first overlap and one after the zone comes back; the train has not
        // moved in between.
        Assert.Equal(2, _events.Count(e => e == "Zone.Enter:Train/train"));
    }
}
