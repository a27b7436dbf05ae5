/*
 * Checks how prefabs are placed in a scene: how overrides are layered over the prefab's own
 * values, and where "@" references are looked up. A test writes prefab and scene JSON into its own
 * ContentFixture, which is disposed when the test ends. The content has to be written before Host
 * or Problems reads it. Host gives a loaded scene whose objects are found by path, such as
 * "Red/Lamp", while Problems gives the load errors to compare.
 */
using System.Numerics;
using Railhorn.Engine.Physics;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.Content;

public class PrefabTests
{
    /// <summary>
    /// The mesh and colour are both set so that a test can override one of them and tell the
    /// prefab's value from the override.
    /// </summary>
    private const string Wheel = """
        { "prefab": "wheel", "root": { "name": "Wheel",
          "components": { "MeshRenderer": { "mesh": "Cylinder", "color": "#111111" } } } }
        """;

    // a car whose probe points at its own lamp: each instance must get its own
    private const string Car = """
        {
          "prefab": "car",
          "root": {
            "name": "Car",
            "components": { "Probe": { "count": 1, "target": "@Lamp", "meshRenderer": "@Lamp", "label": "car" } },
            "children": [
              { "name": "Lamp", "position": [0, 1, 2], "components": { "MeshRenderer": { "color": "#ffffff" } } },
              { "name": "Body", "id": "shell", "components": { "MeshRenderer": {} } },
              { "prefab": "wheel", "name": "Front", "position": [0, 0, 1] },
              { "prefab": "wheel", "name": "Back", "position": [0, 0, -1] },
            ],
          },
        }
        """;

    [Fact]
    public void Instances_take_overrides_and_resolve_references_within_themselves_first()
    {
        using var content = new ContentFixture();
        content.Prefab("wheel", Wheel);
        content.Prefab("car", Car);
        // In a "set" key the part before the colon is the path below the instance's root, and an
        // empty path means the root itself. After the colon comes either Component.field or a
        // plain object key such as active.
        content.Scene("s", """
            {
              "objects": [
                { "prefab": "car", "name": "Red", "position": [10, 0, 0], "rotation": [0, 180, 0],
                  "set": {
                    ":Probe.count": 5,
                    "Lamp:MeshRenderer.color": "#ff0000",
                    "Front:MeshRenderer.mesh": "Sphere",
                    "Back:active": false,
                    ":Probe.stops": ["@Blue", "@Red/Lamp", "@shell"],
                  },
                  "components": { "Probe": { "label": "red car" }, "BoxCollider": { "isTrigger": true } },
                  "children": [ { "name": "Flag", "components": { "Probe": { "target": "@Blue" } } } ] },
                { "prefab": "car", "name": "Blue", "id": "blue-car" },
                // "shell" is the id of a body inside a car; out here it is only the scene's
                { "name": "Marker", "id": "shell" },
              ]
            }
            """);
        var host = content.Host("s");

        var red = host.Find("Red");
        var blue = host.Find("Blue");
        var redProbe = red.GetComponent<Probe>()!;
        // The count comes from "set" and the label from the "components" block, yet both sit on
        // one Probe: the block merges into the prefab's component by type.
        Assert.Equal((5, "red car"), (redProbe.count, redProbe.label));
        // Blue is built after Red from the same prefab, so this fails if Red's overrides were
        // written into the shared definition.
        Assert.Equal((1, "car"), (blue.GetComponent<Probe>()!.count, blue.GetComponent<Probe>()!.label));
        Assert.Same(host.Find("Red/Lamp"), redProbe.target);
        Assert.Same(host.Find("Blue/Lamp"), blue.GetComponent<Probe>()!.target);
        Assert.Same(host.Find("Red/Lamp").GetComponent<MeshRenderer>(), redProbe.meshRenderer);
        Assert.Equal(new Vector4(1, 0, 0, 1), host.Get<MeshRenderer>("Red/Lamp").color);
        Assert.Equal(Vector4.One, host.Get<MeshRenderer>("Blue/Lamp").color);
        Assert.Equal(PrimitiveMesh.Sphere, host.Get<MeshRenderer>("Red/Front").mesh);
        Assert.Equal(PrimitiveMesh.Cylinder, host.Get<MeshRenderer>("Blue/Front").mesh);
        Assert.False(host.Find("Red/Back").activeSelf);
        Assert.True(host.Get<BoxCollider>("Red").isTrigger);
        // A component that one instance adds must stay with that instance.
        Assert.Null(blue.GetComponent<BoxCollider>());
        Assert.Equal(new Vector3(10, 0, 0), red.transform.position);
        // override values are written in the scene, so they resolve in the scene
        Assert.Equal(new[] { blue, host.Find("Red/Lamp"), host.Find("Marker") }, redProbe.stops);
        // Flag is added by the scene, not by the prefab, so its reference can name another car.
        Assert.Same(blue, host.Get<Probe>("Red/Flag").target);
        // Lamp sits at (0, 1, 2) in the car. Half a turn about Y makes that (0, 1, -2), and Red's
        // position adds 10 to X. The turn leaves small float errors, hence the comparer.
        Assert.Equal(new Vector3(10, 1, -2), host.Find("Red/Lamp").transform.position, new Vector3Comparer());
    }

    [Fact]
    public void Nested_prefab_overrides_apply_inner_first_and_outer_last()
    {
        using var content = new ContentFixture();
        content.Prefab("wheel", Wheel);
        // The wheel is #111111 in its own file and the bogie paints it green. Only B's scene
        // override goes further, to blue, so A shows the inner result and B the outer one.
        content.Prefab("bogie", """
            { "prefab": "bogie", "root": { "name": "Bogie", "children": [
              { "prefab": "wheel", "name": "W", "set": { ":MeshRenderer.color": "#00ff00" } } ] } }
            """);
        content.Scene("s", """
            { "objects": [
              { "prefab": "bogie", "name": "A" },
              { "prefab": "bogie", "name": "B", "set": { "W:MeshRenderer.color": "#0000ff" } },
            ] }
            """);
        var host = content.Host("s");

        Assert.Equal(new Vector4(0, 1, 0, 1), host.Get<MeshRenderer>("A/W").color);
        Assert.Equal(new Vector4(0, 0, 1, 1), host.Get<MeshRenderer>("B/W").color);
    }

    [Fact]
    public void A_prefab_reaches_scene_ids_and_a_missing_one_is_reported_in_the_prefab()
    {
        using var content = new ContentFixture();
        // Nothing inside the prefab is called Manager, so the lookup has to go on into the scene
        // that places it.
        content.Prefab("hud", """
            { "prefab": "hud", "root": { "name": "Hud", "components": { "Probe": { "target": "@Manager" } } } }
            """);
        content.Scene("good", """{ "objects": [ { "name": "Manager" }, { "prefab": "hud" } ] }""");
        content.Scene("bad", """{ "objects": [ { "name": "Manger" }, { "prefab": "hud" } ] }""");

        var good = content.Host("good");
        // The instance gives no name of its own, so it is found under the root's name, Hud.
        Assert.Same(good.Find("Manager"), good.Get<Probe>("Hud").target);
        // The report names the prefab's file, where the reference is written, although the
        // suggested name comes from the scene.
        var p = Assert.Single(content.Problems("bad"));
        Assert.Equal(("prefabs/hud.prefab.json", "Hud", "Probe.target", "Manger"), (p.File, p.ObjectPath, p.Field, p.Suggestion));
        // checked on its own, a prefab cannot know the scene's ids, so it passes
        content.Loader().CheckPrefab(Path.Combine(content.Root, "prefabs", "hud.prefab.json"));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Distances under 0.0001 count as equal, which absorbs rotation error but not a wrong
        /// position.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// A constant keeps the hash rule: two vectors that compare as equal must give the same
        /// hash, and rounding could split close ones.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
