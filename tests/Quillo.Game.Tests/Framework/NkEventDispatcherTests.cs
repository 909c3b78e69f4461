/*
 * Checks the event dispatcher: the order of calls, changes made during a dispatch, duplicates, the
 * ways to remove listeners, and faults in a listener. Probes write their names into one shared
 * list, so its content gives both who was called and in what order. DispatchEvent's answer is
 * checked apart from that list, because the two can differ when a listener is removed during the
 * walk.
 */
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Game.Tests.Framework;

[Collection("Runtime")]
public sealed class NkEventDispatcherTests : IDisposable
{
    private readonly GameFixture _fx = new(withoutHost: true);
    /// <summary>
    /// Shared by all probes of a test; clear it between two dispatches that are to be compared.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _fx.Dispose();

    private static NkEventDispatcher Bus => NkEventDispatcher.Instance;

    /// <summary>A listener object; its <see cref="Hit"/> records its name and then runs what the test asks of it.</summary>
    private sealed class Probe
    {
        private readonly List<string> _calls;

        public Probe(string name, List<string> calls)
        {
            Name = name;
            _calls = calls;
        }

        public string Name { get; }
        public Action<NkEvent>? OnHit { get; set; }

        /// <summary>
        /// Records the name before running the hook, so a probe whose hook throws still appears in
        /// the list.
        /// </summary>
        public void Hit(NkEvent e)
        {
            _calls.Add(Name);
            OnHit?.Invoke(e);
        }

        public override string ToString() => "Probe " + Name;
    }

    /// <summary>
    /// Returns the probes in the order of the names, which is the order of subscribing; a dispatch
    /// calls them in reverse.
    /// </summary>
    private Probe[] Subscribe(string type, params string[] names)
    {
        var probes = names.Select(n => new Probe(n, _calls)).ToArray();
        foreach (var p in probes) Assert.True(Bus.AddEventListener(type, p.Hit));
        return probes;
    }

    /// <summary>
    /// The answer is 3 in each row, the number of listeners when the dispatch began. It does not
    /// drop when C removes A and only C and B are called, nor rise when B adds D, who is first
    /// called in the next dispatch.
    /// </summary>
    public static TheoryData<string, string[], int, string[]> DuringDispatch => new()
    {
        // what the listener C (newest) or B does while it is called, the calls of that dispatch, its answer, the calls of the next one
        { "B removes itself", new[] { "C", "B", "A" }, 3, new[] { "C", "A" } },
        { "C removes A before A's turn", new[] { "C", "B" }, 3, new[] { "C", "B" } },
        { "C removes itself and B", new[] { "C", "A" }, 3, new[] { "A" } },
        { "B adds D", new[] { "C", "B", "A" }, 3, new[] { "D", "C", "B", "A" } },
    };

    [Theory]
    [MemberData(nameof(DuringDispatch))]
    public void Dispatch_calls_newest_first_and_stands_changes_made_during_the_walk(string change, string[] first, int answer, string[] second)
    {
        var probes = Subscribe("UpdateDiamonds", "A", "B", "C");
        var (a, b, c) = (probes[0], probes[1], probes[2]);
        var d = new Probe("D", _calls);
        switch (change)
        {
            case "B removes itself":
                // Each use of b.Hit makes a new delegate. Removal still works, because a listener
                // is matched by its target and method, not by reference.
                b.OnHit = _ => Bus.RemoveEventListener("UpdateDiamonds", b.Hit);
                break;
            case "C removes A before A's turn":
                c.OnHit = _ => Bus.RemoveEventListener("UpdateDiamonds", a.Hit);
                break;
            case "C removes itself and B":
                c.OnHit = _ =>
                {
                    Bus.RemoveEventListener("UpdateDiamonds", c.Hit);
                    Bus.RemoveEventListener("UpdateDiamonds", b.Hit);
                };
                break;
            case "B adds D":
                b.OnHit = _ =>
                {
                    // The hook runs again in the second dispatch; without this check it would
                    // subscribe D twice.
                    if (!Bus.HasEventListener("UpdateDiamonds", d.Hit)) Bus.AddEventListener("UpdateDiamonds", d.Hit);
                };
                break;
        }

        Assert.Equal(answer, Bus.DispatchEvent("UpdateDiamonds", new DiamondsUpdate(120, 20)));
        Assert.Equal(first, _calls);

        _calls.Clear();
        // The hooks are still attached here, so a listener that stayed may ask again for a removal
        // already done. That must do no harm.
        Bus.DispatchEvent("UpdateDiamonds", null);
        Assert.Equal(second, _calls);
    }

    [Fact]
    public void Listeners_receive_the_event_type_and_payload()
    {
        NkEvent? seen = null;
        var probe = Subscribe("UpdateDiamonds", "A")[0];
        probe.OnHit = e => seen = e;

        Bus.DispatchEvent("UpdateDiamonds", new DiamondsUpdate(120, -30));

        Assert.Equal("UpdateDiamonds", seen!.eventType);
        var payload = Assert.IsType<DiamondsUpdate>(seen.data);
        Assert.Equal((120, -30), (payload.diamonds, payload.delta));
    }

    [Fact]
    public void A_duplicate_subscription_is_warned_about_once_called_twice_and_needs_two_removals()
    {
        var probe = new Probe("A", _calls);
        using var log = new LogLines();

        Bus.AddEventListener("UpdateSkin", probe.Hit);
        Bus.AddEventListener("UpdateSkin", probe.Hit);

        // Comparing with a one-element list proves that only the second subscription was warned
        // about.
        Assert.Equal(new[] { "重复监听！type=UpdateSkin" }, log.Texts(LogLevel.Warning));
        Assert.Equal(2, Bus.DispatchEvent("UpdateSkin", null));
        Assert.Equal(new[] { "A", "A" }, _calls);

        // A selector built anew from the same method and target is the same selector.
        Assert.True(Bus.RemoveEventListener("UpdateSkin", new NkListenerSelector(probe.Hit)));
        // One removal takes away one of the two subscriptions, so the probe is still listening;
        // the third removal finds nothing and answers false.
        Assert.True(Bus.HasEventListener("UpdateSkin", probe.Hit));
        Assert.True(Bus.RemoveEventListener("UpdateSkin", probe.Hit));
        Assert.False(Bus.RemoveEventListener("UpdateSkin", probe.Hit));
        Assert.Equal(0, Bus.DispatchEvent("UpdateSkin", null));
    }

    [Fact]
    public void Empty_type_is_refused_on_add_and_stands_for_every_type_on_remove_all()
    {
        var probe = new Probe("A", _calls);
        Assert.False(Bus.AddEventListener("", probe.Hit));
        Subscribe("UpdateSkin", "S1", "S2");
        Subscribe("UpdateDiamonds", "D1");

        // Answers false although both listeners are removed, as the next dispatch shows, so do not
        // read this result as "nothing was removed".
        Assert.False(Bus.RemoveAllEventListeners("UpdateSkin"));
        Assert.Equal(0, Bus.DispatchEvent("UpdateSkin", null));
        Assert.Equal(1, Bus.DispatchEvent("UpdateDiamonds", null));

        Assert.True(Bus.RemoveAllEventListeners(""));
        Assert.Equal(0, Bus.DispatchEvent("UpdateDiamonds", null));
        Assert.Equal(0, Bus.DispatchEvent("NobodyListens", null));
        // The probe refused for the empty type was never called, and D1 was called just once,
        // before everything was removed.
        Assert.Equal(new[] { "D1" }, _calls);
    }

    [Fact]
    public void Removing_by_target_takes_that_targets_subscriptions_of_every_type()
    {
        var gone = new Probe("gone", _calls);
        var stays = new Probe("stays", _calls);
        Bus.AddEventListener("UpdateSkin", gone.Hit);
        Bus.AddEventListener("UpdateSkin", stays.Hit);
        Bus.AddEventListener("DialogPoped", gone.Hit);
        using var log = new LogLines();

        // Takes the target object and no type, so both subscriptions of "gone" go while "stays"
        // keeps its own on the shared type.
        Bus.RemoveAllEventListenersWithTarget(gone);

        Assert.Equal(1, Bus.DispatchEvent("UpdateSkin", null));
        Assert.Equal(0, Bus.DispatchEvent("DialogPoped", null));
        Assert.Equal(new[] { "stays" }, _calls);
        // The log line names the target through its ToString, which is why Probe overrides it.
        Assert.Contains("removeAllEventListenersWithTarget by Probe gone", log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_are_still_called()
    {
        // Index 1 is B, the newest and so the first to be called. Its fault comes before A's turn,
        // and A's call then proves that the walk went on.
        var b = Subscribe("GameHide", "A", "B")[1];
        b.OnHit = _ => throw new InvalidOperationException("listener fault");
        // The dispatcher logs the fault as an error, and the fixture's Dispose fails the test on
        // an error line that was not announced.
        _fx.ExpectError("listener fault");
        using var log = new LogLines();

        // The listener that threw is counted in the answer as well.
        Assert.Equal(2, Bus.DispatchEvent("GameHide", null));

        Assert.Equal(new[] { "B", "A" }, _calls);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("listener fault"));
    }
}
