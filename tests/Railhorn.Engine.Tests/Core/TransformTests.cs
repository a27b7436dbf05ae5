/*
 * Checks how transforms combine position, rotation and scale through a parent chain, and how
 * children are looked up. Objects are created straight on a Runtime and no frame is run, so world
 * values must be right as soon as a local value or a parent changes. Most expected points can be
 * worked out by hand because the turns are quarter turns.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees objects made by another.
    /// </summary>
    private readonly Runtime _rt = new();

    [Fact]
    public void Translate_moves_along_the_objects_own_axes_unless_told_world()
    {
        var t = _rt.CreateObject("train").transform;
        t.localRotation = MathX.Euler(0, 90, 0);
        // Yaw 90 turns the object's +Z to world +X, so two units forward end at (2, 0, 0).
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.position);
        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
    }

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        var parent = _rt.CreateObject("loco").transform;
        var child = _rt.CreateObject("cab", parent).transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = MathX.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 1, 1);

        // Scale comes first, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), yaw 90
        // turns it to (2, 2, 0), and adding the parent's 10 on X gives (12, 2, 0).
        Near(new Vector3(12, 2, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(12, 2, 0), parent.TransformPoint(new Vector3(0, 1, 1)));

        child.position = new Vector3(10, 0, -4); // world setter keeps the parent
        Near(new Vector3(2, 0, 0), child.localPosition); // world -Z is the turned parent's +X, halved by its scale
        child.rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.forward);
        // Facing world +Z under a parent turned by 90 needs a local yaw of -90, which reads back
        // as 270.
        Near(new Vector3(0, 270, 0), child.localEulerAngles);
    }

    [Fact]
    public void LookAt_and_Rotate()
    {
        var t = _rt.CreateObject("camera").transform;
        t.localPosition = new Vector3(0, 5, 0);
        t.LookAt(new Vector3(0, 5, -10));
        Near(-Vector3.UnitZ, t.forward);
        t.LookAt(t.position); // no direction: unchanged
        Near(-Vector3.UnitZ, t.forward);

        t.rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0));
        t.Rotate(new Vector3(90, 0, 0)); // pitch about its own (turned) X: the nose goes down
        Near(new Vector3(0, -1, 0), t.forward);
        t.rotation = Quaternion.Identity;
        t.Rotate(new Vector3(90, 0, 0));
        t.Rotate(new Vector3(0, 90, 0), Space.World); // about world up: forward stays down
        Near(new Vector3(0, -1, 0), t.forward);
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path_and_a_loop_is_refused()
    {
        var root = _rt.CreateObject("train").transform;
        var wagon = _rt.CreateObject("wagon", root).transform;
        var door = _rt.CreateObject("door", wagon).transform;

        Assert.Same(wagon, root.GetChild(0));
        Assert.Same(door, root.FindPath("wagon/door"));
        // Empty segments from leading, doubled or trailing slashes are skipped, so this is the
        // same path as above.
        Assert.Same(door, root.FindPath("/wagon//door/"));
        Assert.Null(root.FindPath("wagon/window"));
        Assert.Same(door.gameObject, _rt.Find("train/wagon/door"));
        Assert.Equal("train/wagon/door", door.gameObject.Path);
        // The door is a grandchild of root, so the check has to follow the whole parent chain and
        // not just the direct parent.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(door));
    }
}
