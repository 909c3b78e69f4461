/*
 * Loads prefab and scene JSON from an in-memory content root and checks the node trees built from
 * it. Start clears the log and opens an engine over that content; a test then loads or
 * instantiates by path, inspects nodes and fixture components, and uses Errors to confirm what was
 * logged. The JSON constants build on each other: Level nests Wall twice, and Wall nests Gun, so a
 * change to one of them shifts expectations in several tests.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests.Resources;

using Resources = Quillo.Engine.Core.Resources;

[Collection("Runtime")]
public sealed class PrefabTests
{
    /// <summary>
    /// The power of 2.5 is the innermost default, which the outer files override. The root has no
    /// position of its own, while Barrel's offset must survive nesting.
    /// </summary>
    private const string Gun = """
        { "name": "Gun", "components": [ { "type": "FixtureGun", "power": 2.5 } ],
          "children": [ { "name": "Barrel", "position": [0, 1, 0] } ] }
        """;

    /// <summary>
    /// References start with "@" and follow a node path from the node that owns the component; "@"
    /// alone is that node. A reference set on a component-typed member, such as "gun", picks that
    /// component from the node it names. The nested gun entry gives no name, so it keeps "Gun" from
    /// its own file.
    /// </summary>
    private const string Wall = """
        { "name": "Wall", "tag": "Wall", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [ { "type": "FixtureWall", "count": 3, "big": 5000000000, "speed": 1.5, "weight": 0.25,
                            "label": "x", "armed": true, "size": [1, 2], "offset": [1, 2, 3], "border": [1, 2, 3, 4],
                            "turn": [0, 0, 90], "tint": "#FF000080", "shape": "Cylinder",
                            "lblCount": "@Label", "gun": "@Gun", "fragments": ["@Broken/F1", "@Broken/F2", "@"],
                            "steps": [4, 5, 6], "onHit": "FixtureGun.Fire", "material": "T/Colors/red",
                            "spawn": "T/Prefabs/Wall" } ],
          "children": [ { "name": "Label" },
                        { "name": "Broken", "active": false, "children": [ { "name": "F1" }, { "name": "F2" } ] },
                        { "prefab": "T/Prefabs/Gun", "position": [0, 0, 5], "set": { "FixtureGun.power": 9 } } ] }
        """;

    private const string Level = """
        { "children": [
            { "prefab": "T/Prefabs/Wall", "name": "W1" },
            { "prefab": "T/Prefabs/Wall", "name": "W2", "tag": "Far", "position": [1, 0, 20],
              "set": { "FixtureWall.count": 12, "Gun/FixtureGun.power": 7, "FixtureWall.lblCount": "@W1/Label" },
              "children": [ { "name": "Extra", "components": [ { "type": "FixtureButton", "onClick": "FixtureGun.Fire" } ] } ] } ] }
        """;

    /// <summary>
    /// Files are added with their extension, but the tests load them without it. Each call builds a
    /// fresh root, so a test can add its own files without affecting others.
    /// </summary>
    private static MemoryContentRoot Content() => new MemoryContentRoot()
        .Add("T/Prefabs/Gun.json", Gun)
        .Add("T/Prefabs/Wall.json", Wall)
        .Add("T/Prefabs/Level.json", Level)
        .Add("T/Colors/red.json", """{ "color": "#FF0000", "lit": false, "gloss": 0.5 }""");

    /// <summary>
    /// The log is static, so it is cleared before the engine starts; otherwise lines from earlier
    /// tests would reach Errors. The caller must dispose the fixture.
    /// </summary>
    private static EngineFixture Start(MemoryContentRoot content)
    {
        Log.Clear();
        return new EngineFixture(o => o.ContentRoots.Add(content));
    }

    /// <summary>
    /// Everything except Info counts, warnings included. The query is lazy and reads the log when
    /// it is enumerated.
    /// </summary>
    private static IEnumerable<LogEntry> Errors() => Log.Lines.Where(l => l.Level != LogLevel.Info);

    [Fact]
    public void A_prefab_instantiates_with_every_kind_of_member_and_its_references()
    {
        using var fx = Start(Content());
        var parent = new Node("Holder");
        var wallNode = Resources.Instantiate("T/Prefabs/Wall", parent)!;

        Assert.Same(parent, wallNode.Parent);
        Assert.True(wallNode.InWorld);
        Assert.Equal(("Wall", "Wall"), (wallNode.Name, wallNode.Tag));
        Assert.Equal(new Vector3(1, 2, 3), wallNode.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), wallNode.LocalScale);
        Assert.Equal(90f, wallNode.LocalEulerAngles.Y, 3);
        Assert.Equal(new[] { "Label", "Broken", "Gun" }, wallNode.Children.Select(c => c.Name));

        var wall = wallNode.GetComponent<FixtureWall>()!;
        Assert.Equal((3, 5000000000L, 1.5f, 0.25, "x", true), (wall.count, wall.big, wall.speed, wall.weight, wall.label, wall.armed));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (wall.size, wall.offset, wall.border));
        Assert.Equal(90f, MathUtil.ToEulerDegrees(wall.turn).Z, 3);
        // The last two hex digits are alpha: 0x80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), wall.tint);
        Assert.Equal(MeshKind.Cylinder, wall.shape);
        Assert.Same(wallNode.Find("Label"), wall.lblCount);
        Assert.Same(wallNode.Find("Gun")!.GetComponent<FixtureGun>(), wall.gun);
        // The third entry was written as "@", so the list contains the wall's own node.
        Assert.Equal(new[] { wallNode.Find("Broken/F1"), wallNode.Find("Broken/F2"), wallNode }, wall.fragments);
        Assert.Equal(new[] { 4, 5, 6 }, wall.steps);
        // Loading the same path again gives the same object, so the component holds the shared
        // material and not a copy.
        Assert.Same(Resources.Load<Material>("T/Colors/red"), wall.material);
        Assert.False(wall.material!.lit);
        // A prefab-typed member holds the loaded prefab itself; nothing is instantiated for it.
        Assert.Same(Resources.Load<Prefab>("T/Prefabs/Wall"), wall.spawn);

        // The nested gun keeps its own child and takes the override; its root transform comes from the outer file.
        Assert.Equal(9f, wall.gun!.power);
        Assert.Equal(new Vector3(0, 0, 5), wall.gun.Node.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), wallNode.Find("Gun/Barrel")!.LocalPosition);

        // The handler text names only a type and a method. The target is found in the wall's
        // subtree, which is why the nested gun counts the hit.
        wall.onHit!.Invoke();
        Assert.Equal(1, wall.gun.hits);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Nested_prefabs_take_overrides_and_extra_children_and_keep_their_references_inside_each_copy()
    {
        using var fx = Start(Content());
        var level = Resources.Instantiate("T/Prefabs/Level")!;
        Assert.Equal("Level", level.Name);
        var w1 = level.Find("W1")!;
        var w2 = level.Find("W2")!;
        var wall1 = w1.GetComponent<FixtureWall>()!;
        var wall2 = w2.GetComponent<FixtureWall>()!;

        Assert.Equal((3, 12), (wall1.count, wall2.count));
        // W1 keeps the 9 set inside Wall, while W2 shows the 7 set by Level.
        Assert.Equal((9f, 7f), (wall1.gun!.power, wall2.gun!.power));
        Assert.Equal(("Wall", "Far"), (w1.Tag, w2.Tag));
        Assert.Equal(new Vector3(1, 2, 3), w1.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 20), w2.LocalPosition);
        Assert.Same(w1.Find("Label"), wall1.lblCount);
        // Only this overridden reference leaves the copy: W2's label points into W1, while its gun
        // and fragments stay within W2.
        Assert.Same(w1.Find("Label"), wall2.lblCount);
        Assert.Same(w2.Find("Gun")!.GetComponent<FixtureGun>(), wall2.gun);
        Assert.Equal(new[] { w2.Find("Broken/F1"), w2.Find("Broken/F2"), w2 }, wall2.fragments);
        // Children added by the outer file come after the prefab's own.
        Assert.Equal(new[] { "Label", "Broken", "Gun", "Extra" }, w2.Children.Select(c => c.Name));

        // Each copy binds its handler to the gun of its own subtree; the extra child finds the first gun of the instance.
        wall2.onHit!.Invoke();
        w2.Find("Extra")!.GetComponent<FixtureButton>()!.onClick!.Invoke();
        // The first hit comes from Extra's click and the second from W2's onHit. Had Extra bound
        // inside W2, the result would be (0, 2).
        Assert.Equal((1, 1), (wall1.gun.hits, wall2.gun.hits));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Instances_are_independent_and_wake_after_every_member_is_set()
    {
        using var fx = Start(Content());
        var prefab = Resources.Load<Prefab>("T/Prefabs/Wall")!;
        var a = prefab.Instantiate();
        // The position given here replaces the root position [1, 2, 3] stored in the file.
        var b = prefab.Instantiate(null, new Vector3(7, 0, 0), Quaternion.Identity);

        Assert.Equal(new Vector3(7, 0, 0), b.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalPosition);
        Assert.Contains(a, fx.Runtime.World.Roots);
        Assert.Contains(b, fx.Runtime.World.Roots);
        var wa = a.GetComponent<FixtureWall>()!;
        var wb = b.GetComponent<FixtureWall>()!;
        // Lists and arrays must be built per instance, or changing one wall's fragments would
        // change the other's. Materials are deliberately the same object.
        Assert.NotSame(wa.fragments, wb.fragments);
        Assert.NotSame(wa.steps, wb.steps);
        Assert.Same(wa.material, wb.material);

        Assert.Equal(1, wa.awakeCalls);
        // This field starts at -1, so a 3 shows that the count was already set when Awake ran. The
        // label and fragments below show the same for references, which need the whole tree to
        // exist first.
        Assert.Equal(3, wa.countInAwake);
        Assert.Same(a.Find("Label"), wa.labelInAwake);
        Assert.Equal(3, wa.fragmentsInAwake);

        var broken = a.Find("Broken")!;
        Assert.False(broken.ActiveSelf);
        // F1 is inactive only through its parent; its own JSON says nothing about being active.
        Assert.False(broken.Find("F1")!.ActiveInHierarchy);
        Assert.True(wa.IsActiveAndEnabled);
    }

    [Fact]
    public void A_handler_with_no_target_in_the_instance_binds_to_the_live_tree_or_logs_an_error()
    {
        // Neither prefab contains a gun, so the handlers can only find a target outside the
        // instance.
        var content = Content()
            .Add("T/Prefabs/Button.json", """{ "components": [ { "type": "FixtureButton", "onClick": "FixtureGun.Fire" } ] }""")
            .Add("T/Prefabs/Lever.json", """{ "components": [ { "type": "FixtureButton", "onClick": "FixtureTool.Use" } ] }""");
        using var fx = Start(content);

        var orphan = Resources.Instantiate("T/Prefabs/Button")!.GetComponent<FixtureButton>()!;
        // A missing target does not stop the instantiation: the node and button exist, the handler
        // stays null, and an error names the file and JSON path.
        Assert.Null(orphan.onClick);
        var error = Assert.Single(Errors());
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("T/Prefabs/Button.json: $.components[0].onClick: no FixtureGun for handler FixtureGun.Fire", error.Text);

        var worldGun = new Node("World gun").AddComponent<FixtureGun>();
        // The same prefab now binds, because the target is looked up at each instantiation and not
        // fixed at load.
        var bound = Resources.Instantiate("T/Prefabs/Button")!.GetComponent<FixtureButton>()!;
        bound.onClick!.Invoke();
        Assert.Equal(1, worldGun.hits);
        // The lever names the abstract base FixtureTool, and a FixtureGun satisfies it, so lookup
        // accepts derived types.
        Resources.Instantiate("T/Prefabs/Lever")!.GetComponent<FixtureButton>()!.onClick!.Invoke();
        Assert.Equal(1, worldGun.uses);
    }

    /// <summary>
    /// Each row holds the text of Bad.json, the JSON path the error must name, and a fragment of
    /// the message. Keys under "set" contain dots and slashes, so they appear quoted in brackets.
    /// Text that does not parse is reported at the root, "$". A failure inside a nested prefab is
    /// reported at the outer "prefab" key, with the inner message appended.
    /// </summary>
    public static TheoryData<string, string, string> LoadErrors => new()
    {
        { """{ "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown component type 'NoSuchThing'" },
        { """{ "children": [ { "components": [ { "type": "FixtureGun", "cnt": 1 } ] } ] }""", "$.children[0].components[0].cnt", "unknown member 'cnt' on FixtureGun" },
        { """{ "components": [ { "type": "FixtureGun", "shots": 1 } ] }""", "$.components[0].shots", "member 'shots' on FixtureGun is read-only" },
        { """{ "nmae": "x" }""", "$.nmae", "unknown key 'nmae'" },
        { """{ "set": { "FixtureGun.power": 1 } }""", "$.set", "only allowed on a node with \"prefab\"" },
        { """{ "children": [ { "name": "A" } ], "components": [ { "type": "FixtureWall", "lblCount": "@A/Nope" } ] }""", "$.components[0].lblCount", "bad reference '@A/Nope': no node 'A/Nope'" },
        { """{ "components": [ { "type": "FixtureWall", "gun": "@" } ] }""", "$.components[0].gun", "no FixtureGun on node" },
        { """{ "components": [ { "type": "FixtureWall", "lblCount": "Label" } ] }""", "$.components[0].lblCount", "expected a reference" },
        { """{ "components": [ { "type": "FixtureWall", "onHit": "FixtureGun.Shoot" } ] }""", "$.components[0].onHit", "no parameterless method 'Shoot' on FixtureGun" },
        { """{ "components": [ { "type": "FixtureWall", "onHit": "FixtureGun.Aim" } ] }""", "$.components[0].onHit", "no parameterless method 'Aim' on FixtureGun" },
        { """{ "components": [ { "type": "FixtureWall", "onHit": "Nothing.Fire" } ] }""", "$.components[0].onHit", "unknown component type 'Nothing'" },
        { """{ "components": [ { "type": "FixtureWall", "count": "12" } ] }""", "$.components[0].count", "expected a whole number (int), got a string" },
        { """{ "components": [ { "type": "FixtureWall", "count": 1.5 } ] }""", "$.components[0].count", "expected a whole number (int)" },
        { """{ "components": [ { "type": "FixtureWall", "count": 3000000000 } ] }""", "$.components[0].count", "out of range for int" },
        { """{ "components": [ { "type": "FixtureWall", "offset": [1, 2] } ] }""", "$.components[0].offset", "expected an array of 3 numbers" },
        { """{ "components": [ { "type": "FixtureWall", "steps": [1, "2"] } ] }""", "$.components[0].steps[1]", "expected a whole number" },
        { """{ "components": [ { "type": "FixtureWall", "shape": "Hexagon" } ] }""", "$.components[0].shape", "unknown MeshKind 'Hexagon'" },
        { """{ "components": [ { "type": "FixtureWall", "tint": "red" } ] }""", "$.components[0].tint", "bad colour 'red'" },
        { """{ "components": [ { "type": "FixtureWall", "material": "T/Colors/none" } ] }""", "$.components[0].material", "missing Material 'T/Colors/none'" },
        { """{ "components": [ { "type": "FixtureWall", "icon": "T/UI:white" } ] }""", "$.components[0].icon", "missing sprite atlas 'T/UI'" },
        { """{ "components": [ { "type": "FixtureTwin" } ] }""", "$.components[0].type", "component type name 'FixtureTwin' is ambiguous" },
        { """{ "components": [ { "type": "FixtureTool" } ] }""", "$.components[0].type", "FixtureTool is abstract" },
        { """{ "children": [ { "prefab": "T/Prefabs/Nope" } ] }""", "$.children[0].prefab", "missing Prefab 'T/Prefabs/Nope'" },
        { """{ "children": [ { "prefab": "T/Prefabs/Loop" } ] }""", "$.children[0].prefab", "prefab cycle: T/Prefabs/Bad → T/Prefabs/Loop → T/Prefabs/Bad" },
        { """{ "children": [ { "prefab": "T/Prefabs/Bad" } ] }""", "$.children[0].prefab", "prefab cycle: T/Prefabs/Bad → T/Prefabs/Bad" },
        { """{ "children": [ { "prefab": "T/Prefabs/Gun", "set": { "FixtureGun.nope": 1 } } ] }""", "$.children[0].set['FixtureGun.nope']", "unknown member 'nope' on FixtureGun" },
        { """{ "children": [ { "prefab": "T/Prefabs/Gun", "set": { "Muzzle/FixtureGun.power": 1 } } ] }""", "$.children[0].set['Muzzle/FixtureGun.power']", "no node 'Muzzle'" },
        { """{ "children": [ { "prefab": "T/Prefabs/Gun", "set": { "Barrel/FixtureGun.power": 1 } } ] }""", "$.children[0].set['Barrel/FixtureGun.power']", "no FixtureGun on node 'Barrel'" },
        { """{ "children": [ { "prefab": "T/Prefabs/Gun", "set": { "FixtureGun.power": "hot" } } ] }""", "$.children[0].set['FixtureGun.power']", "expected a number" },
        { """{ "children": [ { "prefab": "T/Prefabs/Broken" } ] }""", "$.children[0].prefab", "Prefab 'T/Prefabs/Broken' does not load: T/Prefabs/Broken.json: $.components[0].type: unknown component type 'Nope'" },
        { """{ "name": "a", "name": "b" }""", "$", "invalid JSON" },
        { """{ "name": """, "$", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(LoadErrors))]
    public void A_broken_prefab_is_null_with_one_error_naming_the_file_and_the_json_path(string json, string jsonPath, string detail)
    {
        // Loop refers back to Bad, so a row nesting Loop closes the cycle Bad → Loop → Bad. Broken
        // exists but fails by itself, which differs from the missing path Nope.
        var content = Content()
            .Add("T/Prefabs/Bad.json", json)
            .Add("T/Prefabs/Loop.json", """{ "children": [ { "prefab": "T/Prefabs/Bad" } ] }""")
            .Add("T/Prefabs/Broken.json", """{ "components": [ { "type": "Nope" } ] }""");
        using var fx = Start(content);

        Assert.Null(Resources.Load<Prefab>("T/Prefabs/Bad"));
        // Asking a second time must return null again without logging again, since exactly one
        // error is expected below.
        Assert.Null(Resources.Instantiate("T/Prefabs/Bad"));

        var line = Assert.Single(Errors());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"T/Prefabs/Bad.json: {jsonPath}: ", line.Text);
        Assert.Contains(detail, line.Text);
        // Validate returns the problem as text, and it has to match the logged line exactly.
        Assert.Equal(line.Text, fx.Runtime.Resources.Validate("T/Prefabs/Bad"));
    }

    [Fact]
    public void A_prefab_may_refer_to_itself_as_a_member_value()
    {
        // A member value only points at a prefab, so self-reference is allowed here. The "prefab"
        // key in a child expands the file in place, and there the same loop is an error.
        var content = new MemoryContentRoot().Add("T/Prefabs/Seed.json", """{ "components": [ { "type": "FixtureWall", "spawn": "T/Prefabs/Seed" } ] }""");
        using var fx = Start(content);
        var seed = Resources.Load<Prefab>("T/Prefabs/Seed")!;
        var first = seed.Instantiate();
        // The second copy is made only by this explicit call, so the self-reference does not
        // recurse.
        var child = first.GetComponent<FixtureWall>()!.spawn!.Instantiate(first);
        Assert.Same(seed, child.GetComponent<FixtureWall>()!.spawn);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_scene_load_replaces_the_roots_that_do_not_survive_and_resolves_references_across_roots()
    {
        var content = Content().Add("Scenes/Test.json", """
            { "roots": [ { "name": "A", "components": [ { "type": "FixtureGun" } ] },
                         { "prefab": "T/Prefabs/Gun", "name": "B" },
                         { "name": "C", "components": [ { "type": "FixtureWall", "lblCount": "@A", "gun": "@B", "fragments": ["@B/Barrel"],
                                                          "onHit": "FixtureGun.Fire" } ] } ] }
            """);
        using var fx = Start(content);
        var old = new Node("Old");
        var kept = new Node("Kept");
        // Marking must happen before the load, which destroys the unmarked root.
        Node.DontDestroyOnLoad(kept);

        Assert.True(fx.Runtime.Scenes.LoadSceneNow("Test"));

        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // Surviving roots stay in front, and the new ones follow in file order.
        Assert.Equal(new[] { "Kept", "A", "B", "C" }, fx.Runtime.World.Roots.Select(r => r.Name));
        var wall = fx.Runtime.World.Find("C")!.GetComponent<FixtureWall>()!;
        Assert.Same(fx.Runtime.World.Find("A"), wall.lblCount);
        Assert.Same(fx.Runtime.World.Find("B")!.GetComponent<FixtureGun>(), wall.gun);
        Assert.Same(fx.Runtime.World.Find("B/Barrel"), wall.fragments[0]);
        wall.onHit!.Invoke();
        // C has no gun beneath it, so the handler takes the first one in the scene, on A, even
        // though the wall's gun member refers to B.
        Assert.Equal(1, fx.Runtime.World.Find("A")!.GetComponent<FixtureGun>()!.hits);
        Assert.Equal("Test", fx.Runtime.Scenes.ActiveScene);
        Assert.Empty(Errors());

        // Loading the scene again replaces A, B and C instead of adding a second set, and Kept
        // survives once more.
        Assert.True(fx.Runtime.Scenes.LoadSceneNow("Test"));
        Assert.Equal(new[] { "Kept", "A", "B", "C" }, fx.Runtime.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_broken_or_missing_scene_loads_nothing_and_says_why()
    {
        // Root A is valid by itself; the unknown key beside "roots" must still reject the whole
        // file, so that no half-loaded scene remains.
        var content = Content().Add("Scenes/Bad.json", """{ "roots": [ { "name": "A" } ], "camera": 1 }""");
        using var fx = Start(content);

        Assert.False(fx.Runtime.Scenes.LoadSceneNow("Bad"));
        Assert.Contains(Errors(), l => l.Text == "Scenes/Bad.json: $.camera: unknown key 'camera' (a scene has only \"roots\")");
        Assert.False(fx.Runtime.Scenes.LoadSceneNow("Nowhere"));
        // A missing scene is only a warning, which Errors still returns because it leaves out
        // nothing but Info.
        Assert.Contains(Errors(), l => l is { Level: LogLevel.Warning, Text: "resource not found: Scenes/Nowhere" });
        Assert.Empty(fx.Runtime.World.Roots);
    }
}
