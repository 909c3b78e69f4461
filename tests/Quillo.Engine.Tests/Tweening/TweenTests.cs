/*
 * Checks easing curves, single tweens and sequences by stepping a runtime frame by frame and
 * comparing values at times worked out by hand. A fixture frame lasts 1/60 second, so 0.1 second
 * is 6 frames, and the frame counts in the tests follow from the durations. Timelines register
 * with the runtime's tween runner when created and advance inside RunFrames; only the allocation
 * test calls the runner's Update itself. A timeline ends either complete, with its callback fired,
 * or killed, when it is neither active nor complete. Fixtures come first in each test that plays a
 * timeline, since creating one needs a running runtime.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;

namespace Quillo.Engine.Tests.Tweening;

[Collection("Runtime")]
public sealed class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A component with one plain float, used where a tween must be bound to a component and not to
    /// a node.
    /// </summary>
    private sealed class Gauge : Component
    {
        public float Value;
    }

    /// <summary>
    /// Maps an angle read as 0 to 360 onto signed degrees: 350 becomes -10, while 180 stays 180.
    /// This lets swings to either side of zero be compared directly.
    /// </summary>
    private static float SignedZ(Node node)
    {
        var z = node.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// The midpoints follow from the usual formulas at t = 0.5: InQuad is 0.5² = 0.25, OutCubic is
    /// 1 - 0.5³ = 0.875, and OutElastic is 1 + 1/64. InBack mirrors OutBack, so their two values
    /// add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    public void Every_ease_starts_at_0_ends_exactly_at_1_and_has_its_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped, so a frame that runs past the end cannot push an
        // overshooting curve beyond its target.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
    }

    [Fact]
    public void Elastic_out_overshoots_and_rings_down_onto_1()
    {
        var peak = 0f;
        // Samples the inside of the curve in steps of 0.01 and keeps the highest value; the ends
        // are left out because they are fixed at 0 and 1.
        for (var i = 1; i < 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutElastic, i / 100f));
        Assert.True(peak > 1.3f, $"peak {peak}");
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.99f), 2);
    }

    [Fact]
    public void A_dialog_pop_ends_on_exactly_1_after_0_2_seconds_of_frames()
    {
        using var fx = new EngineFixture();
        var panel = new Node("Panel") { LocalScale = new Vector3(0.8f, 0.8f, 1f) };
        var completions = 0;
        // The steps last 0.066 + 0.05 + 0.084 = 0.2 seconds, which is 12 frames, although none of
        // them ends on a frame boundary.
        var pop = Sequence.Create(panel)
            .Append(Tween.Scale(panel, new Vector3(1.05f, 1.05f, 1f), 0.066f).SetEase(Ease.OutElastic))
            .Append(Tween.Scale(panel, new Vector3(0.98f, 0.98f, 1f), 0.05f).SetEase(Ease.OutElastic))
            .Append(Tween.Scale(panel, new Vector3(1f, 1f, 1f), 0.084f).SetEase(Ease.OutElastic));
        pop.OnComplete = () => completions++;

        // Eleven frames are about 0.183 seconds, so the last step is still running and the scale
        // must not have settled yet.
        fx.RunFrames(11);
        Assert.True(pop.IsActive);
        Assert.Equal(0, completions);
        Assert.NotEqual(Vector3.One, panel.LocalScale);

        fx.RunFrames(1);
        Assert.True(pop.IsComplete);
        Assert.Equal(1, completions);
        // The comparison has no tolerance: the final frame must store the target itself, not a
        // value that rounding has left near it.
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(0, fx.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Intervals_and_callbacks_fire_on_the_frame_their_time_is_reached_without_drift()
    {
        using var fx = new EngineFixture();
        var fired = new List<string>();
        var sequence = Sequence.Create().AppendInterval(0.1f).AppendCallback(() => fired.Add($"first@{Time.frameCount}"));
        // Five short intervals of 0.02 s each end mid-frame; the leftover must carry into the next one.
        for (var i = 0; i < 5; i++) sequence.AppendInterval(0.02f);
        sequence.AppendCallback(() => fired.Add($"second@{Time.frameCount}"));
        Tween.Delay(0.25f, () => fired.Add($"delay@{Time.frameCount}"));

        fx.RunFrames(20);

        // The first callback is due at 0.1 seconds, frame 6, and the second at 0.2, frame 12. If
        // each 0.02 interval were rounded up to whole frames it would take 2 instead of 1.2, and
        // the second would fire at frame 16.
        Assert.Equal(new[] { "first@6", "second@12", "delay@15" }, fired);
    }

    [Fact]
    public void A_joined_tween_runs_with_the_previous_step_and_the_next_step_waits_for_the_longer()
    {
        using var fx = new EngineFixture();
        var node = new Node("n");
        var endedAt = 0L;
        // Join starts the scale together with the move, so the pair lasts the longer 0.4 seconds
        // and the callback waits for that, not for the move's 0.2.
        Sequence.Create()
            .Append(Tween.LocalMove(node, new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Join(Tween.Scale(node, new Vector3(2, 2, 2), 0.4f).SetEase(Ease.Linear))
            .AppendCallback(() => endedAt = Time.frameCount);

        // At 0.2 seconds the move is done and the scale is half-way from 1 to 2, hence 1.5.
        fx.RunFrames(12);
        Assert.Equal(1f, node.LocalPosition.X);
        Assert.Equal(1.5f, node.LocalScale.X, 4);

        fx.RunFrames(12);
        Assert.Equal(24, endedAt);
        Assert.Equal(new Vector3(2, 2, 2), node.LocalScale);
    }

    /// <summary>
    /// Both signs are run because a negative angle may be read back as its positive equivalent; the
    /// swing must mirror exactly.
    /// </summary>
    [Theory]
    [InlineData(90f, 80f)]
    [InlineData(-90f, -80f)]
    public void An_endless_hammer_cycle_restarts_from_the_start_values_it_reads_again(float a, float b)
    {
        using var fx = new EngineFixture();
        var hammer = new Node("Hammer");
        // One cycle is 0.1 + 0.3 + 0.15 + 0.15 + 0.2 + 0.3 = 1.2 seconds, or 72 frames.
        var cycle = Sequence.Create(hammer)
            .AppendInterval(0.1f)
            .Append(Tween.Rotate(hammer, new Vector3(0, 0, a), 0.3f).SetEase(Ease.InQuad))
            .Append(Tween.Rotate(hammer, new Vector3(0, 0, b), 0.15f))
            .Append(Tween.Rotate(hammer, new Vector3(0, 0, a), 0.15f))
            .AppendInterval(0.2f)
            .Append(Tween.Rotate(hammer, Vector3.Zero, 0.3f).SetEase(Ease.OutQuad))
            .SetLoops(-1);
        var completed = false;
        cycle.OnComplete = () => completed = true;
        Assert.Equal(1.2f, cycle.Duration, 5);

        // Frame 15 is 0.25 seconds: 0.1 of waiting and 0.15 of the 0.3 second fall. InQuad gives
        // 0.25 there, so 90 degrees yields 22.5.
        fx.RunFrames(15); // half-way through the fall
        Assert.Equal(a * 0.25f, SignedZ(hammer), 2);
        // Frame 63 is 1.05 seconds, half of the return that begins at 0.9. OutQuad has covered
        // 0.75 of the way to zero, which leaves a quarter of the angle.
        fx.RunFrames(48); // half-way back up: the literal path, never round the far side
        Assert.Equal(a * 0.25f, SignedZ(hammer), 2);
        fx.RunFrames(9); // end of the first cycle
        Assert.Equal(0f, SignedZ(hammer), 2);

        fx.RunFrames(3); // inside the second cycle's wait
        // Moves the node before the second fall begins. With a = 90 the fall then runs from 45 to
        // 90 and stands at 56.25 half-way; a start value kept from the first cycle would give
        // 22.5.
        hammer.LocalEulerAngles = new Vector3(0, 0, a / 2);
        fx.RunFrames(12); // half-way through the second fall, from the angle read when it began
        Assert.Equal(a / 2 + (a - a / 2) * 0.25f, SignedZ(hammer), 2);

        // Three more whole cycles show that a loop count of -1 neither ends nor reports
        // completion.
        fx.RunFrames(72 * 3);
        Assert.True(cycle.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_rotation_reads_its_start_angles_as_signed_degrees()
    {
        using var fx = new EngineFixture();
        // The 350 is read as -10, so half-way to 10 is 0. Taken literally, the path from 350 to 10
        // would pass through 180.
        var node = new Node("n") { LocalEulerAngles = new Vector3(0, 0, 350) };
        Tween.Rotate(node, new Vector3(0, 0, 10), 0.2f).SetEase(Ease.Linear);

        fx.RunFrames(6);

        Assert.Equal(0f, SignedZ(node), 2);
    }

    [Fact]
    public void Delay_and_loops_replay_from_the_captured_start_and_complete_once()
    {
        using var fx = new EngineFixture();
        var value = 0f;
        var completions = 0;
        // The delay takes 3 frames and each of the three plays takes 6, so completion falls on
        // frame 21. The delay is served once, not before each play.
        var tween = Tween.Float(this, () => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetDelay(0.05f).SetLoops(3);
        tween.OnComplete = () => completions++;

        fx.RunFrames(2);
        Assert.Equal(0f, value);
        fx.RunFrames(10); // 0.15 s into the plays: the second one is half-way
        // Half-way through the second play the value is 0.5 only if that play starts from the 0
        // captured at first; rereading the getter would start it from 1.
        Assert.Equal(0.5f, value, 3);
        fx.RunFrames(8);
        Assert.Equal(0, completions);
        fx.RunFrames(1);
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_target_node_ends_its_tweens_without_completion(bool immediate)
    {
        using var fx = new EngineFixture();
        var errors = new List<LogEntry>();
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Error) errors.Add(e);
        }
        // The log event is static, so the handler is removed in the finally block or it would
        // outlive this test.
        Log.Written += OnLog;
        try
        {
            var node = new Node("Coin");
            var child = new Node("Shine");
            child.SetParent(node);
            var gauge = node.AddComponent<Gauge>();
            var finished = new List<string>();
            // This tween is held in a variable because it goes both into the list and into the
            // sequence below. That sequence has no target of its own and must end through its
            // step's node.
            var step = Tween.LocalMove(node, new Vector3(0, 1, 0), 0.3f);

            var timelines = new List<Timeline>
            {
                step,
                Tween.Scale(node, new Vector3(2, 2, 2), 0.5f),
                Tween.Move(child, new Vector3(5, 0, 0), 0.5f),
                Tween.Float(gauge, () => gauge.Value, v => gauge.Value = v, 1f, 0.5f),
                Tween.Delay(0.5f, () => finished.Add("delay"), node),
                Sequence.Create()
                    .Append(step)
                    .AppendCallback(() => finished.Add("callback")),
            };
            foreach (var t in timelines)
            {
                var label = t.GetType().Name;
                // Only timelines without a completion callback get one here, so a callback that is
                // already set stays in place.
                t.OnComplete ??= () => finished.Add(label);
            }

            // After 0.1 seconds every timeline is still running, the shortest step being 0.3
            // seconds long. The 60 frames after the destruction outlast them all, so a survivor
            // would have had time to finish.
            fx.RunFrames(6);
            if (immediate) Node.DestroyImmediate(node);
            else Node.Destroy(node);
            fx.RunFrames(60);

            Assert.Empty(finished);
            // Neither active nor complete is the state of a killed timeline.
            Assert.All(timelines, t => Assert.False(t.IsActive || t.IsComplete));
            Assert.Equal(0, fx.Runtime.Tweens.ActiveCount);
            Assert.Empty(errors);
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void A_float_tween_on_a_component_ends_when_its_node_goes_even_without_a_kill()
    {
        using var fx = new EngineFixture();
        var gauge = new Node("Bar").AddComponent<Gauge>();
        var completed = false;
        var fill = Tween.Float(gauge, () => gauge.Value, v => gauge.Value = v, 1f, 0.5f);
        fill.OnComplete = () => completed = true;
        fx.RunFrames(3);

        // Destroys the component alone. The tween is bound to the component, so that must be
        // enough to end it.
        fx.Runtime.Lifecycle.DestroyComponentNow(gauge);
        fx.RunFrames(60);

        Assert.False(fill.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end()
    {
        using var fx = new EngineFixture();
        var a = new Node("a");
        var b = new Node("b");
        var calls = new List<string>();
        var stopped = Tween.LocalMove(a, new Vector3(10, 0, 0), 1f);
        stopped.OnComplete = () => calls.Add("stopped");
        var completed = Sequence.Create()
            .Append(Tween.LocalMove(b, new Vector3(10, 0, 0), 1f))
            .AppendCallback(() => calls.Add("step"))
            .Append(Tween.Scale(b, new Vector3(3, 3, 3), 1f));
        completed.OnComplete = () => calls.Add("sequence");
        fx.RunFrames(6);
        var stoppedAt = a.LocalPosition;

        stopped.Kill();
        // Completing jumps through the remaining steps in order: the move lands, the callback
        // fires, the scale that never began takes its end value, and the sequence's own callback
        // comes last.
        completed.Kill(complete: true);
        fx.RunFrames(6);

        Assert.Equal(stoppedAt, a.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), b.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), b.LocalScale);
        Assert.Equal(new[] { "step", "sequence" }, calls);
        Assert.True(completed.IsComplete);
        Assert.False(stopped.IsComplete);
    }

    [Fact]
    public void KillTarget_matches_any_object_and_KillAll_is_safe_inside_a_callback()
    {
        using var fx = new EngineFixture();
        var owner = new object();
        var calls = new List<string>();
        Tween.Delay(0.1f, () => calls.Add("owned"), owner);
        Tween.Delay(0.1f, () => calls.Add("other"));
        // The target is matched by object, and a plain object will do. The delay without an owner
        // is left running.
        fx.Runtime.Tweens.KillTarget(owner);
        fx.RunFrames(10);
        Assert.Equal(new[] { "other" }, calls);

        calls.Clear();
        var node = new Node("n");
        // The callback runs during the runner's own pass, so the kill and the new delay both
        // change the set of timelines being walked. The delay created after the kill must survive
        // it, while the move and the later sequence must not.
        Tween.Delay(0.1f, () =>
        {
            calls.Add("clearing");
            fx.Runtime.Tweens.KillAll();
            Tween.Delay(0.05f, () => calls.Add("after"));
        });
        Tween.LocalMove(node, new Vector3(1, 0, 0), 1f);
        Sequence.Create().AppendInterval(0.5f).AppendCallback(() => calls.Add("late"));
        fx.RunFrames(60);

        Assert.Equal(new[] { "clearing", "after" }, calls);
        Assert.Equal(0, fx.Runtime.Tweens.ActiveCount);
        Assert.True(node.LocalPosition.X < 1f);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        using var fx = new EngineFixture();
        var scaled = new Node("scaled");
        var unscaled = new Node("unscaled");
        Tween.LocalMove(scaled, Vector3.One, 0.1f);
        Tween.LocalMove(unscaled, Vector3.One, 0.1f).SetUnscaled();
        // The setting has to work on a sequence as a whole, even one holding nothing but an
        // interval.
        var paused = Sequence.Create().AppendInterval(0.1f).SetUnscaled();
        Time.timeScale = 0f;

        fx.RunFrames(10);

        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(Vector3.One, unscaled.LocalPosition);
        Assert.True(paused.IsComplete);
    }

    [Fact]
    public void A_pass_over_running_tweens_and_sequences_allocates_nothing()
    {
        using var fx = new EngineFixture();
        var node = new Node("n");
        var value = 0f;
        // All three timelines loop without end, so none completes or leaves the runner while
        // allocation is measured.
        Tween.Float(node, () => value, v => value = v, 1f, 0.3f).SetLoops(-1);
        Tween.Scale(node, new Vector3(2, 2, 2), 0.25f).SetLoops(-1).SetEase(Ease.OutElastic);
        Sequence.Create(node)
            .Append(Tween.Rotate(node, new Vector3(0, 0, 90), 0.2f))
            .AppendInterval(0.1f)
            .Append(Tween.Rotate(node, Vector3.Zero, 0.2f))
            .SetLoops(-1);
        var runner = fx.Runtime.Tweens;
        // Two seconds of warm-up take each timeline through several full loops, so one-time costs
        // such as JIT work and first captures fall before the measurement.
        for (var i = 0; i < 120; i++) runner.Update(Frame, Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) runner.Update(Frame, Frame);
        // The difference is taken before any assertion, since assertions may allocate. The counter
        // covers only the current thread, so work elsewhere does not disturb it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The sequence counts as one active timeline; its inner tweens are not counted separately.
        Assert.Equal(3, runner.ActiveCount);
    }
}
