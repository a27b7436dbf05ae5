/*
 * Checks that valid scene files turn into the right live objects: field values, references,
 * inactive objects, point lists, button bindings and repeated components. A test writes scene JSON
 * to a ContentFixture, loads it with Host and then looks objects up by path. Probe is the usual
 * target because it has many kinds of field and records what happened to it, such as Awake, Start
 * and method calls. Tests that depend on Start, input or a reload also run frames with
 * host.Frames.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Input;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.Content;

public class SceneLoadingTests
{
    [Fact]
    public void Every_kind_of_value_lands_in_its_field()
    {
        using var content = new ContentFixture();
        content.Scene("s", """
            {
              "objects": [
                { "name": "A", "tag": "probe", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": {
                    "Probe": {
                      "count": 3, "speed": 2, "flag": true, "label": "hi", "mode": "Fast",
                      "offset": [1, 0.5, -1], "tint": "#ff000080",
                      "target": "@B", "anchor": "@B/Kid", "other": "@B", "meshRenderer": "@B/Kid",
                      "stops": ["@B", "@B/Kid"], "times": [1, 2.5], "keys": ["W", "Up"],
                      "icon": "rounded", "sound": "horn",
                    },
                    "MeshRenderer": { "color": [0, 1, 0] },
                  } },
                { "name": "B", "components": { "Probe": {} },
                  "children": [ { "name": "Kid", "scale": [1, 2, 3], "components": { "MeshRenderer": {} } } ] },
              ]
            }
            """);
        var host = content.Host("s");

        var a = host.Find("A");
        var p = a.GetComponent<Probe>()!;
        Assert.Equal("probe", a.tag);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        // The rotation is compared by the angle between the two, in which float rounding does not
        // matter, rather than by exact components.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), a.transform.localRotation) < 0.01f);
        // A single number is spread over the three axes, while Kid's list sets them one by one.
        Assert.Equal(new Vector3(2), a.transform.localScale);
        Assert.Equal((3, 2f, true, "hi", ProbeMode.Fast), (p.count, p.speed, p.flag, p.label, p.mode));
        Assert.Equal(new Vector3(1, 0.5f, -1), p.offset);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), p.tint);
        var b = host.Find("B");
        var kid = host.Find("B/Kid");
        Assert.Same(b, p.target);
        // The field's type picks what is bound: the Transform here, the MeshRenderer two lines
        // below, and the GameObject itself in stops.
        Assert.Same(kid.transform, p.anchor);
        Assert.Same(b.GetComponent<Probe>(), p.other);
        Assert.Same(kid.GetComponent<MeshRenderer>(), p.meshRenderer);
        Assert.Equal(new[] { b, kid }, p.stops);
        Assert.Equal(new List<float> { 1, 2.5f }, p.times);
        Assert.Equal(new[] { Key.W, Key.Up }, p.keys);
        // The sprite must be the very instance that the asset store hands out, not a second load
        // of the same picture.
        Assert.Same(host.Runtime.Assets.Get<Sprite>("rounded"), p.icon);
        Assert.Equal("horn", p.sound!.Name);
        // Three numbers leave the alpha at 1.
        Assert.Equal(new Vector4(0, 1, 0, 1), a.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(new Vector3(1, 2, 3), kid.transform.localScale);
    }

    [Fact]
    public void References_point_forward_and_are_bound_before_any_Awake()
    {
        using var content = new ContentFixture();
        // First and Last point at each other, so no order of creation could bind both as they are
        // made; the references need a pass after the objects exist.
        content.Scene("s", """
            {
              "objects": [
                { "name": "First", "components": { "Probe": { "target": "@Last", "other": "@Last", "meshRenderer": "@Last" } } },
                { "name": "Last", "components": { "Probe": { "target": "@First" }, "MeshRenderer": {} } },
              ]
            }
            """);
        var host = content.Host("s");

        // SeenAtAwake joins the names of target, other and meshRenderer. First is created first,
        // so a full string proves that binding was over before waking began.
        Assert.Equal("Last|Last|Last", host.Get<Probe>("First").SeenAtAwake);
        // References that the scene doesn't set stay null and leave empty places between the bars.
        Assert.Equal("First||", host.Get<Probe>("Last").SeenAtAwake);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_start_hidden_and_off()
    {
        using var content = new ContentFixture();
        // Two ways of being off are set side by side: an inactive object with a child, and an
        // active object whose components are disabled.
        content.Scene("s", """
            {
              "objects": [
                { "name": "Hidden", "active": false, "components": { "Probe": {} },
                  "children": [ { "name": "Under", "components": { "Probe": {} } } ] },
                { "name": "Off", "components": {
                    "Probe": { "enabled": false },
                    "MeshRenderer": { "enabled": false }, "BoxCollider": { "enabled": false },
                    "Light": { "enabled": false }, "Camera": { "enabled": false } } },
              ]
            }
            """);
        var host = content.Host("s");
        // Without a frame, Started would be false for any Probe and the check below would prove
        // nothing.
        host.Frames();

        var hidden = host.Find("Hidden");
        Assert.False(hidden.activeSelf);
        // Under is not marked inactive itself; it is off only through its parent, so
        // activeInHierarchy is the property to ask.
        Assert.False(host.Find("Hidden/Under").activeInHierarchy);
        Assert.False(hidden.GetComponent<Probe>()!.Awoken);
        var off = host.Find("Off");
        var probe = off.GetComponent<Probe>()!;
        Assert.False(probe.enabled);
        // Disabling a component holds back Start but not Awake, whereas an inactive object holds
        // back both.
        Assert.True(probe.Awoken);
        Assert.False(probe.Started);
        Assert.False(off.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(off.GetComponent<BoxCollider>()!.enabled);
        // A disabled Light or Camera must not be picked as the world's sun or active camera.
        Assert.Null(host.Runtime.World.Sun);
        Assert.Null(host.Runtime.World.ActiveCamera);

        hidden.SetActive(true);
        // Awake runs inside SetActive, so no further frame is needed here.
        Assert.True(hidden.GetComponent<Probe>()!.Awoken);
    }

    [Fact]
    public void Points_make_numbered_children_at_their_local_positions()
    {
        using var content = new ContentFixture();
        content.Scene("s", """
            {
              "objects": [
                { "name": "Route", "position": [10, 0, 0], "points": [[0, 0, 0], [0, 0, 20], [5, 1, 40]] },
                { "name": "Other", "pointPrefix": "Stop", "points": [[1, 2, 3]], "children": [ { "name": "Extra" } ] },
                { "name": "Follower", "components": { "Probe": { "stops": ["@Route/WP0", "@Route/WP2", "@Other/Stop0"] } } },
              ]
            }
            """);
        var host = content.Host("s");

        var route = host.Find("Route").transform;
        // Numbering starts at 0, and the prefix is WP unless pointPrefix replaces it.
        Assert.Equal(new[] { "WP0", "WP1", "WP2" }, Enumerable.Range(0, route.childCount).Select(i => route.GetChild(i).name));
        // Points are local: (5, 1, 40) plus Route's own (10, 0, 0) gives (15, 1, 40).
        Assert.Equal(new Vector3(15, 1, 40), route.GetChild(2).position);
        var other = host.Find("Other").transform;
        // The generated children come before the written ones, so code that walks the points by
        // index finds them from 0 on.
        Assert.Equal(new[] { "Stop0", "Extra" }, Enumerable.Range(0, other.childCount).Select(i => other.GetChild(i).name));
        // References can name the generated children by path, like any other child.
        Assert.Equal(new[] { "WP0", "WP2", "Stop0" }, host.Get<Probe>("Follower").stops.Select(s => s.name));
    }

    [Fact]
    public void Button_bindings_call_the_named_method_with_its_argument()
    {
        using var content = new ContentFixture();
        // The text between the parentheses is passed on as a string without quotes, so Say
        // receives level3.
        content.Scene("s", """
            {
              "objects": [
                { "name": "Canvas", "components": { "Canvas": {} }, "children": [
                  { "name": "Go", "components": {
                      "RectTransform": { "sizeDelta": [200, 100] }, "Image": {},
                      "Button": { "onClick": ["@Menu Probe.Ping", "@Menu Probe.Say(level3)"] } } } ] },
                { "name": "Menu", "components": { "Probe": {} } },
              ]
            }
            """);
        var host = content.Host("s");
        host.Frames();

        host.Click("Go");

        // Bindings run in the order they are listed.
        Assert.Equal(new[] { "Ping", "Say:level3" }, host.Get<Probe>("Menu").Calls);
    }

    [Fact]
    public void Two_components_of_one_type_use_the_list_form()
    {
        using var content = new ContentFixture();
        // As an object, "components" could hold only one BoxCollider, since a repeated key is an
        // error. The list form lifts that limit.
        content.Scene("s", """
            { "objects": [ { "name": "Zone", "components": [
                { "BoxCollider": { "size": [1, 1, 1] } },
                { "BoxCollider": { "size": [4, 4, 4], "isTrigger": true } },
            ] } ] }
            """);
        var host = content.Host("s");

        var boxes = host.Find("Zone").GetComponents<BoxCollider>();
        // The order of the list is kept, which is why index 1 below is the trigger.
        Assert.Equal(new[] { 1f, 4f }, boxes.Select(b => b.size.X));
        Assert.True(boxes[1].isTrigger);
    }

    [Fact]
    public void A_reload_builds_fresh_objects_and_fresh_lists()
    {
        using var content = new ContentFixture();
        content.Scene("s", """{ "objects": [ { "name": "A", "components": { "Probe": { "times": [1] } } } ] }""");
        var host = content.Host("s");
        var first = host.Get<Probe>("A");
        // Changes the loaded list in place. If the loader kept that list and used it again, the 99
        // would show up after the reload.
        first.times.Add(99);

        // The request takes effect at the start of the next frame, so the lookup below has to wait
        // for Frames.
        host.Runtime.Scenes.LoadScene("s");
        host.Frames();

        var second = host.Get<Probe>("A");
        Assert.NotSame(first, second);
        Assert.Equal(new List<float> { 1 }, second.times);
    }
}
