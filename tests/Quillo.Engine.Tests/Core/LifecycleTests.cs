/*
 * Runs a headless runtime frame by frame and checks the order of component hooks, the moment nodes
 * die, the count of physics steps and the arithmetic of transforms. Tests of hooks attach a
 * Recorder, which appends "node.hook" entries to one static list, run a known number of frames and
 * compare the list. Because that list is shared, it is emptied before a test and again between the
 * stages of one. Small helper components and a renderer stub create nodes inside a frame or look
 * at the list at the moment of drawing.
 */
using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because the recorded
/// calls, the log lines and the current runtime are reached through static members.
/// </summary>
[Collection("Runtime")]
public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so a test can read the calls of a component that was made inside a frame or is
        /// already destroyed. The node name in front tells several recorders apart.
        /// </summary>
        public static readonly List<string> Calls = new();
        private void Add(string hook) => Calls.Add($"{Node.Name}.{hook}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private sealed class Spawner : Component
    {
        public Node? Spawned;

        protected internal override void Update()
        {
            // Update comes round again in the next frame. Without this guard a second "late" node
            // would appear and its Start would spoil the check that nothing starts twice.
            if (Spawned != null) return;
            Spawned = new Node("late");
            Spawned.AddComponent<Recorder>();
        }
    }

    private sealed class AppHooks : Component
    {
        /// <summary>
        /// Belongs to the instance, unlike Recorder's list, so it needs no clearing between tests.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add($"focus {hasFocus}");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for a test case, so this runs before each one and
    /// drops what the previous one left.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Losing_focus_or_minimising_the_window_pauses_the_application_once()
    {
        var window = new HeadlessWindow();
        using var fx = new EngineFixture(o => o.Window = window);
        var hooks = new Node("app").AddComponent<AppHooks>();
        // One frame with the window focused comes first. It must add nothing, as the expected list
        // below begins with the loss of focus.
        fx.RunFrames(1);

        window.IsFocused = false;
        fx.RunFrames(2);
        // The window has already lost focus, so minimising it must not pause a second time: the
        // expected list holds a single "pause True".
        window.IsMinimized = true;
        fx.RunFrames(2);
        window.IsFocused = true;
        fx.RunFrames(1);
        window.IsMinimized = false;
        fx.RunFrames(1);

        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, hooks.Calls);
    }

    [Fact]
    public void Hooks_run_in_the_fixed_frame_order()
    {
        using var fx = new EngineFixture();
        var node = new Node("a");
        node.AddComponent<Recorder>();
        // No frame has run yet, so Awake and OnEnable must have been called from within
        // AddComponent.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();

        // A 0.02 s frame holds exactly one physics step; a new component is not stepped before its Start.
        fx.Runtime.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.Update" }, Recorder.Calls);
        Recorder.Calls.Clear();

        fx.Runtime.Frame(0.02f);
        // From its second frame on the component is stepped, with FixedUpdate ahead of Update, and
        // Start does not come again.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update" }, Recorder.Calls);
        Recorder.Calls.Clear();

        // Destroy only marks the node. It stays alive and still gets its hooks in the next frame,
        // and OnDisable and OnDestroy follow that frame's Update.
        Node.Destroy(node);
        Assert.True(node.IsAlive());
        fx.Runtime.Frame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        Assert.False(node.IsAlive());
        Assert.DoesNotContain(node, fx.Runtime.World.Roots);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_the_frame_is_drawn_and_updates_from_the_next()
    {
        using var fx = new EngineFixture();
        var drawn = new List<string>();
        // The callback copies the list while the frame is being drawn, so it holds what ran before
        // the picture and nothing that ran after it.
        fx.Runtime.Renderer = new RecordingRenderer(() => drawn.AddRange(Recorder.Calls));
        var spawner = new Node("s").AddComponent<Spawner>();
        fx.Runtime.Frame(1 / 60f);
        // The frame that made it draws it started, so its first picture shows what its start set up.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start" }, drawn);
        Recorder.Calls.Clear();
        fx.Runtime.Frame(1 / 60f);
        // Checked by Contains and not as a whole list, because two frames of 1/60 s make 0.033 s
        // and a physics step may be recorded here too.
        Assert.Contains("late.Update", Recorder.Calls);
        Assert.DoesNotContain("late.Start", Recorder.Calls);
        Assert.NotNull(spawner.Spawned);
    }

    private sealed class RecordingRenderer(Action onRender) : Quillo.Engine.Rendering.IRenderer
    {
        public void Render(Runtime runtime) => onRender();
    }

    [Fact]
    public void Inactive_parents_stop_hooks_and_reactivation_does_not_restart()
    {
        using var fx = new EngineFixture();
        var parent = new Node("p");
        var child = new Node("c");
        child.SetParent(parent);
        child.AddComponent<Recorder>();
        // This frame lets Start run before the parent is switched off. Otherwise a Start after
        // reactivation would be the first one and prove nothing.
        fx.RunFrames(1);
        parent.SetActive(false);
        // Cleared after the switch, so whatever the deactivation itself recorded is dropped and
        // the empty list speaks for the three frames alone.
        Recorder.Calls.Clear();
        fx.RunFrames(3);
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        fx.RunFrames(1);
        Assert.Equal("c.OnEnable", Recorder.Calls[0]);
        Assert.DoesNotContain("c.Start", Recorder.Calls);
        Assert.Contains("c.Update", Recorder.Calls);
    }

    [Fact]
    public void Destroy_immediate_runs_children_hooks_and_delayed_destroy_waits_for_game_time()
    {
        using var fx = new EngineFixture();
        var parent = new Node("p");
        var child = new Node("c");
        child.SetParent(parent);
        child.AddComponent<Recorder>();
        // No frame runs between this call and the checks, so the child's OnDestroy and its death
        // must happen inside the call, reached through the parent.
        Node.DestroyImmediate(parent);
        Assert.Contains("c.OnDestroy", Recorder.Calls);
        Assert.False(child.IsAlive());

        var timed = new Node("t");
        Node.Destroy(timed, 0.5f);
        // 29 frames make 0.483 s, short of the 0.5 s delay, and 31 make 0.517 s. The 30th is not
        // checked, since the rounded sum could fall on either side.
        fx.RunFrames(29);
        Assert.True(timed.IsAlive());
        fx.RunFrames(2);
        Assert.False(timed.IsAlive());
    }

    [Fact]
    public void Physics_steps_follow_an_accumulator_of_0_02_s()
    {
        using var fx = new EngineFixture();
        new Node("a").AddComponent<Recorder>();
        // Start runs here, and 1/60 s stays in the accumulator, less than one step. With the 60
        // frames below that makes 1.0167 s, or 50.8 steps, so the count of 50 is well away from a
        // rounding edge.
        fx.RunFrames(1);
        Recorder.Calls.Clear();
        fx.RunFrames(60); // one second at 60 fps = 50 steps
        Assert.Equal(50, Recorder.Calls.Count(c => c == "a.FixedUpdate"));
    }

    [Fact]
    public void Scene_load_keeps_only_nodes_that_survive_loads()
    {
        using var fx = new EngineFixture();
        var kept = new Node("kept");
        Node.DontDestroyOnLoad(kept);
        var gone = new Node("gone");
        // The content has no scene of this name. The load must still clear the old nodes and
        // report the failure in the log without throwing.
        fx.Runtime.Scenes.LoadScene("Missing");
        fx.RunFrames(1);
        Assert.True(kept.IsAlive());
        Assert.False(gone.IsAlive());
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text == "scene not found: Missing");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-90, 0, 90)]
    [InlineData(10, 200, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Compares what the two rotations do to a vector, not the angles, because different angle
        // triples can describe the same rotation. At -90° about x, for instance, the y and z turns
        // share an axis and cannot be told apart.
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, q), Vector3.Transform(v, back)) < 1e-4f);
    }

    [Fact]
    public void World_transforms_compose_and_reparenting_keeps_world_position()
    {
        using var fx = new EngineFixture();
        var parent = new Node("p") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new Node("c") { LocalPosition = new Vector3(5, 0, 0) };
        // Keeping the world position means the child's local position is recalculated under the
        // turned and scaled parent, so it is no longer (5, 0, 0).
        child.SetParent(parent, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), child.Position) < 1e-4f);
        // The scale makes this (0, 0, 2), the turn makes it (2, 0, 0), and the parent's position
        // (1, 2, 3) brings it to (3, 2, 3).
        child.LocalPosition = new Vector3(0, 0, 1);
        // Parent turned 90° about y maps local +z to world +x, scaled by 2.
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), child.Position) < 1e-4f);
    }
}
