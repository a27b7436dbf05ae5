/*
 * Covers how Registered treats a slot that should hold a behaviour. Get hands back a live
 * instance, and replaces an empty or destroyed one with a new detached instance written back
 * through the ref, so later calls share it. Peek creates nothing and gives null in those cases. A
 * detached instance belongs to no object, so the runtime does not drive it.
 */
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Tests.Core;

public class RegisteredTests
{
    private sealed class Manager : Behaviour
    {
        public int level = 7;
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void An_empty_slot_gives_a_detached_instance_with_defaults_stored_and_reused()
    {
        Manager? slot = null;
        var first = Registered.Get(ref slot);

        Assert.Same(first, slot);
        Assert.Same(first, Registered.Get(ref slot));
        Assert.False(first.IsAttached);
        Assert.False(first.IsDestroyed);
        Assert.Equal(7, first.level);
        Assert.Null(Registered.Peek<Manager>(null));
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_a_new_detached_one()
    {
        Manager? slot = null;
        var host = TestScenes.Host(rt => slot = rt.CreateObject("m").AddComponent<Manager>());
        var live = slot!;
        live.level = 3;
        Assert.Same(live, Registered.Get(ref slot));
        Assert.Same(live, Registered.Peek(slot));

        host.Runtime.DestroyNow(live.gameObject);
        // The slot still refers to the destroyed instance, so this null comes from its destroyed
        // state and not from an empty reference.
        Assert.Null(Registered.Peek(slot));
        var fresh = Registered.Get(ref slot);

        Assert.NotSame(live, fresh);
        Assert.False(fresh.IsAttached);
        // The default 7, not the 3 set above, shows that no state is carried over.
        Assert.Equal(7, fresh.level);
    }

    [Fact]
    public void A_detached_instance_receives_no_engine_calls()
    {
        Manager? slot = null;
        var host = TestScenes.Host(rt => rt.CreateObject("other").AddComponent<Manager>());
        var detached = Registered.Get(ref slot);
        host.Frames(10);

        Assert.Equal(0, detached.updates);
        // The attached Manager is the control: it proves that the ten frames did call Update.
        Assert.Equal(10, host.Component<Manager>().updates);
        Assert.DoesNotContain(host.Runtime.Behaviours, b => ReferenceEquals(b, detached));
    }
}
