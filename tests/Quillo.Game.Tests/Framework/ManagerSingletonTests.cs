/*
 * Checks how ManagerSingleton finds, creates and replaces its one instance, using a small manager
 * that counts its set-ups. The static count tells how many set-ups happened over all instances,
 * the instance count how many one object had. The tests go through first access, a duplicate
 * component, a destroyed instance, one already in the scene and a new boot.
 */
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Game.Tests.Framework;

public sealed class CountingMan : ManagerSingleton<CountingMan>
{
    public static int Inits;
    public int ownInits;

    protected override void SingletonInit()
    {
        Inits++;
        ownInits++;
    }
}

[Collection("Runtime")]
public sealed class ManagerSingletonTests : IDisposable
{
    private readonly GameFixture _fx = new(withoutHost: true);

    /// <summary>
    /// The static count outlives a test, so it is cleared here. The fixture field is initialised
    /// earlier, so the boot is already done by then.
    /// </summary>
    public ManagerSingletonTests() => CountingMan.Inits = 0;

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Instance_of_a_manager_nobody_made_is_a_fresh_one_already_set_up_on_a_hidden_surviving_node()
    {
        var man = CountingMan.Instance;

        Assert.Equal(1, man.ownInits);
        Assert.Same(man, CountingMan.Instance);
        Assert.Equal(1, CountingMan.Inits);
        Assert.Equal("", man.Node.Name);
        Assert.True(man.Node.HiddenFromHierarchy);
        Assert.True(man.Node.SurvivesLoads);
    }

    [Fact]
    public void A_second_component_destroys_its_own_node_and_the_first_stays()
    {
        var first = CountingMan.Instance;
        var copy = new Node("SceneCopy");
        copy.AddComponent<CountingMan>();
        // The duplicate's node is checked after one frame. The count staying at 1 shows that the
        // duplicate was never set up.
        _fx.RunFrames(1);

        Assert.False(copy.IsAlive());
        Assert.Same(first, CountingMan.Instance);
        Assert.Equal(1, CountingMan.Inits);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none_and_the_next_access_makes_a_new_one()
    {
        var first = CountingMan.Instance;
        // Destroys the node without going through the manager, so the next access has to notice by
        // itself that its instance is dead.
        Node.DestroyImmediate(first.Node);

        var second = CountingMan.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
        Assert.Equal(2, CountingMan.Inits);
    }

    [Fact]
    public void A_live_component_in_the_scene_is_taken_when_none_is_registered()
    {
        var placed = new Node("Managers").AddComponent<CountingMan>();
        // Drops the registration while the node lives on, which leaves a live component that no
        // one has registered. Taking it must not set it up a second time.
        GameReset.ResetProcessState();
        Assert.False(CountingMan.HasInstance);

        Assert.Same(placed, CountingMan.Instance);
        Assert.Equal(1, CountingMan.Inits);
    }

    [Fact]
    public void A_new_boot_starts_without_the_managers_of_the_last_one()
    {
        var before = NkEventDispatcher.Instance;
        before.AddEventListener("UpdateSkin", _ => { });

        // Boots while the first fixture is still open, so it is the boot, not a Dispose, that
        // clears the old manager and its listener.
        using var next = new GameFixture(withoutHost: true);

        Assert.False(NkEventDispatcher.HasInstance);
        Assert.NotSame(before, NkEventDispatcher.Instance);
        Assert.Equal(0, NkEventDispatcher.Instance.DispatchEvent("UpdateSkin", null));
    }
}
