/*
 * Turns skin ids into cannon prefab JSON. Write asks Model for a design, which picks a delegate
 * from a fixed table and runs it. The design methods compose their shape from small factories
 * (Shape, Tube, Muzzle, Trim, Wheel, Crown, Treads) and bundle the parts through M. Write then
 * turns the parts into JSON nodes with Group and Node and hands the text to the ContentWriter. No
 * mutable state is kept here, so a model is built afresh on each call and depends on the skin id
 * alone.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quillo.ArtGen.Modeling;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The cannon model of every skin, "Quillo/3DModels/cannon_N": a prefab whose child 0 "Body" holds the body meshes
/// (the game paints every renderer under it with the piece colour) and child 1 "Barrel" the barrel meshes (painted
/// "cannon/barrel"); trims in fixed materials follow as further children. Every model is about half a unit
/// across, stands on y = 0 and aims along +z. Twelve silhouettes (classic, dome, tank, castle, twin, royal, field
/// gun, robot, saucer, rocket, block, mortar) and twelve trimmed variants of them (helmet, crate, chubby twin,
/// spire, crowned tower, triple, wheeled dome, halo, long gun, royal twin, heavy tank, golden saucer) cover the
/// first 24 skins; later skins take them again in turn.
/// </summary>
public static class CannonModels
{
    public const string Folder = "Quillo/3DModels";
    public const string BodyMaterial = "cannon/c1";
    public const string BarrelMaterial = "cannon/barrel";

    /// <summary>
    /// Material names carry no folder, as Node adds it. They have to match names listed in
    /// Materials.All, or the prefab points at a material this generator does not write.
    /// </summary>
    private const string Gold = "cannon/gold";
    private const string Wood = "cannon/wood";
    private const string Accent = "cannon/accent";

    /// <summary>
    /// The position in this table decides which skin gets which design, so inserting or reordering
    /// entries changes the look of existing skins. Appending also changes the wrap-around for ids
    /// above the old length.
    /// </summary>
    private static readonly Func<CannonModel>[] Designs =
    {
        Classic, Dome, Tank, Castle, Twin, Royal, FieldGun, Robot, Saucer, Rocket, Block, Mortar,
        Helmet, Crate, ChubbyTwin, Spire, CrownedTower, Triple, WheeledDome, Halo, LongGun, RoyalTwin, HeavyTank, GoldenSaucer,
    };

    /// <summary>
    /// Ids count from 1: skin 1 takes index 0 (Classic), skin 24 index 23 (GoldenSaucer), and skin
    /// 25 wraps to Classic again. An id of 0 gives index -1 and throws.
    /// </summary>
    public static CannonModel Model(int skinId) => Designs[(skinId - 1) % Designs.Length]();

    /// <summary>
    /// The path has no extension; Write appends ".json" for the file on disk.
    /// </summary>
    public static string ResourcePath(int skinId) => $"{Folder}/cannon_{skinId}";

    /// <summary>
    /// An id that occurs twice in the sequence makes the ContentWriter throw, because its path was
    /// already written in this run.
    /// </summary>
    public static void Write(ContentWriter writer, IEnumerable<int> skinIds)
    {
        foreach (var id in skinIds)
        {
            var model = Model(id);
            // The order is a contract with the game, which finds the body as child 0 and the
            // barrel as child 1. Trims must therefore be added after both groups.
            var children = new JsonArray(Group("Body", model.Body), Group("Barrel", model.Barrel));
            foreach (var trim in model.Trims) children.Add(Node(trim));
            var root = new JsonObject { ["name"] = $"cannon_{id}", ["children"] = children };
            writer.WriteText(ResourcePath(id) + ".json", Json.Format(root));
        }
    }

    /// <summary>
    /// The group node gets no transform of its own, so the parts inside keep the same model
    /// coordinates as the trims that hang directly under the root.
    /// </summary>
    private static JsonObject Group(string name, IReadOnlyList<ModelPart> parts) =>
        new() { ["name"] = name, ["children"] = new JsonArray(parts.Select(p => (JsonNode)Node(p)).ToArray()) };

    private static JsonObject Node(ModelPart part)
    {
        var node = new JsonObject
        {
            ["name"] = part.Name,
            ["position"] = Json.Vec(part.Position.X, part.Position.Y, part.Position.Z),
        };
        // A zero rotation is left out to keep the JSON short, while position and scale are written
        // even at their defaults. Keys keep their insertion order, so moving these lines changes
        // the generated bytes and shows up as a difference in check mode.
        if (part.Rotation != Vector3.Zero) node["rotation"] = Json.Vec(part.Rotation.X, part.Rotation.Y, part.Rotation.Z);
        node["scale"] = Json.Vec(part.Scale.X, part.Scale.Y, part.Scale.Z);
        // The mesh is written as the MeshKind member's name, so renaming a member changes the
        // prefabs. The material becomes a full resource path, such as "Quillo/Colors/cannon/c1".
        node["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "MeshRenderer",
            ["mesh"] = part.Mesh.ToString(),
            ["material"] = MaterialRecipe.Folder + "/" + part.Material,
        });
        return node;
    }

    // ---- building blocks (sizes in world units) ----

    private static ModelPart Shape(string name, MeshKind mesh, float y, float width, float height, float depth, float turnY = 0, float z = 0) =>
        new(name, mesh, new Vector3(0, y, z), new Vector3(0, turnY, 0), new Vector3(width, height, depth), BodyMaterial);

    /// <summary>A barrel tube along +z from <paramref name="fromZ"/>, <paramref name="length"/> long.</summary>
    private static ModelPart Tube(float y, float diameter, float length, float fromZ, float x = 0, string name = "Tube") =>
        new(name, MeshKind.Cylinder, new Vector3(x, y, fromZ + length / 2), new Vector3(90, 0, 0), new Vector3(diameter, length, diameter), BarrelMaterial);

    /// <summary>
    /// A ring 0.05 deep, centred on z, whereas Tube takes the z of its rear end. In Classic the
    /// tube ends at 0.06 + 0.3 = 0.36 and the muzzle at 0.35 spans 0.325 to 0.375, so it caps the
    /// tip.
    /// </summary>
    private static ModelPart Muzzle(float y, float diameter, float z, float x = 0, string name = "Muzzle") =>
        new(name, MeshKind.Cylinder, new Vector3(x, y, z), new Vector3(90, 0, 0), new Vector3(diameter, 0.05f, diameter), BarrelMaterial);

    /// <summary>
    /// Takes scale before rotation, the reverse of ModelPart, so that upright trims can omit the
    /// rotation.
    /// </summary>
    private static ModelPart Trim(string name, MeshKind mesh, Vector3 position, Vector3 scale, string material, Vector3 rotation = default) =>
        new(name, mesh, position, rotation, scale, material);

    /// <summary>
    /// The quarter turn about z lays the cylinder's axis along x. The wheel touches the ground when
    /// y is half the diameter, as in 0.15 for 0.3.
    /// </summary>
    private static ModelPart Wheel(string name, float x, float y, float diameter) =>
        Trim(name, MeshKind.Cylinder, new Vector3(x, y, 0), new Vector3(diameter, 0.06f, diameter), Wood, new Vector3(0, 0, 90));

    private static IEnumerable<ModelPart> Crown(float y, float diameter)
    {
        yield return Trim("Crown", MeshKind.Cylinder, new Vector3(0, y, 0), new Vector3(diameter, 0.07f, diameter), Gold);
        for (var i = 0; i < 3; i++)
        {
            // Gives 90, 210 and 330 degrees, so the first jewel sits at the front, towards +z.
            var a = (i * 120 + 90) * MathF.PI / 180;
            var p = new Vector3(MathF.Cos(a) * diameter * 0.36f, y + 0.06f, MathF.Sin(a) * diameter * 0.36f);
            // The jewel's centre is 0.06 above the band's centre, and the band's top is 0.035
            // above it, so the jewel stands out over the rim. At diameter 0.22 the ring radius is
            // about 0.079.
            yield return Trim($"Jewel{i + 1}", MeshKind.Cube, p, new Vector3(0.055f), Gold, new Vector3(45, 0, 45));
        }
    }

    /// <summary>
    /// Inner faces lie at 0.21 - 0.04 = 0.17, exactly half the 0.34 hull width of Tank and
    /// HeavyTank; change them together. They use the barrel material but remain trims, outside the
    /// "Barrel" group.
    /// </summary>
    private static ModelPart[] Treads() => new[]
    {
        Trim("TreadL", MeshKind.Cube, new Vector3(-0.21f, 0.07f, 0), new Vector3(0.08f, 0.14f, 0.48f), BarrelMaterial),
        Trim("TreadR", MeshKind.Cube, new Vector3(0.21f, 0.07f, 0), new Vector3(0.08f, 0.14f, 0.48f), BarrelMaterial),
    };

    /// <summary>
    /// Without trims the params array is empty, and the prefab has just its two groups.
    /// </summary>
    private static CannonModel M(ModelPart[] body, ModelPart[] barrel, params ModelPart[] trims) => new(body, barrel, trims);

    // ---- silhouettes ----

    private static CannonModel Classic() => M(
        new[] { Shape("Base", MeshKind.Cylinder, 0.09f, 0.44f, 0.18f, 0.44f), Shape("Dome", MeshKind.Sphere, 0.2f, 0.36f, 0.28f, 0.36f) },
        new[] { Tube(0.21f, 0.14f, 0.3f, 0.06f), Muzzle(0.21f, 0.18f, 0.35f) });

    private static CannonModel Dome() => M(
        new[] { Shape("Shell", MeshKind.Sphere, 0.19f, 0.44f, 0.38f, 0.44f) },
        new[] { Tube(0.2f, 0.14f, 0.26f, 0.1f) });

    /// <summary>
    /// The hull's underside is at 0.15 - 0.08 = 0.07, so the treads carry it.
    /// </summary>
    private static CannonModel Tank() => M(
        new[] { Shape("Hull", MeshKind.Cube, 0.15f, 0.34f, 0.16f, 0.42f), Shape("Turret", MeshKind.Sphere, 0.25f, 0.24f, 0.16f, 0.24f, z: -0.02f) },
        new[] { Tube(0.25f, 0.09f, 0.32f, 0.06f) },
        Treads());

    private static CannonModel Castle()
    {
        var body = new List<ModelPart> { Shape("Keep", MeshKind.Cylinder, 0.2f, 0.34f, 0.4f, 0.34f) };
        for (var i = 0; i < 4; i++)
        {
            // Starting at 45 degrees puts the merlons on the diagonals and leaves the front above
            // the barrel open.
            var a = (i * 90 + 45) * MathF.PI / 180;
            // The negative yaw turns the cube's side outwards along its radius. The merlon's base,
            // 0.44 - 0.04, rests on the keep's top at 0.4.
            body.Add(new ModelPart($"Merlon{i + 1}", MeshKind.Cube, new Vector3(MathF.Cos(a) * 0.12f, 0.44f, MathF.Sin(a) * 0.12f),
                new Vector3(0, -(i * 90 + 45), 0), new Vector3(0.09f, 0.08f, 0.09f), BodyMaterial));
        }
        return M(body.ToArray(), new[] { Tube(0.3f, 0.12f, 0.26f, 0.06f) });
    }

    private static CannonModel Twin() => M(
        new[] { Shape("Base", MeshKind.Cylinder, 0.11f, 0.46f, 0.22f, 0.46f) },
        new[] { Tube(0.2f, 0.11f, 0.3f, 0.06f, -0.09f, "TubeL"), Tube(0.2f, 0.11f, 0.3f, 0.06f, 0.09f, "TubeR") });

    private static CannonModel Royal() => M(
        new[] { Shape("Shell", MeshKind.Sphere, 0.17f, 0.42f, 0.34f, 0.42f) },
        new[] { Tube(0.18f, 0.13f, 0.26f, 0.1f) },
        Crown(0.36f, 0.22f).ToArray());

    /// <summary>
    /// The carriage floats at 0.08 and the wheels reach the ground.
    /// </summary>
    private static CannonModel FieldGun() => M(
        new[] { Shape("Carriage", MeshKind.Cube, 0.16f, 0.24f, 0.16f, 0.34f) },
        new[] { Tube(0.27f, 0.13f, 0.4f, -0.04f), Muzzle(0.27f, 0.17f, 0.35f) },
        Wheel("WheelL", -0.16f, 0.15f, 0.3f), Wheel("WheelR", 0.16f, 0.15f, 0.3f));

    /// <summary>
    /// The eyes are centred on the head's front face at z = 0.13, so half their 0.02 depth shows.
    /// </summary>
    private static CannonModel Robot() => M(
        new[] { Shape("Torso", MeshKind.Cube, 0.13f, 0.4f, 0.26f, 0.38f), Shape("Head", MeshKind.Cube, 0.33f, 0.26f, 0.14f, 0.26f) },
        new[] { Tube(0.16f, 0.12f, 0.22f, 0.14f) },
        Trim("Antenna", MeshKind.Cylinder, new Vector3(0, 0.44f, 0), new Vector3(0.03f, 0.1f, 0.03f), Accent),
        Trim("Bulb", MeshKind.Sphere, new Vector3(0, 0.5f, 0), new Vector3(0.08f), Gold),
        Trim("Eyes", MeshKind.Cube, new Vector3(0, 0.34f, 0.13f), new Vector3(0.18f, 0.04f, 0.02f), Accent));

    private static CannonModel Saucer() => M(
        new[] { Shape("Disc", MeshKind.Cylinder, 0.1f, 0.52f, 0.1f, 0.52f), Shape("Rim", MeshKind.Cylinder, 0.05f, 0.36f, 0.06f, 0.36f) },
        new[] { Tube(0.1f, 0.1f, 0.22f, 0.18f) },
        Trim("Dome", MeshKind.Sphere, new Vector3(0, 0.17f, 0), new Vector3(0.26f, 0.2f, 0.26f), Accent));

    /// <summary>
    /// Fins cover the sides and back, leaving the front to the barrel.
    /// </summary>
    private static CannonModel Rocket() => M(
        new[] { Shape("Hull", MeshKind.Sphere, 0.26f, 0.3f, 0.5f, 0.3f) },
        new[] { Tube(0.22f, 0.11f, 0.24f, 0.08f) },
        Trim("FinL", MeshKind.Cube, new Vector3(-0.16f, 0.08f, -0.02f), new Vector3(0.04f, 0.16f, 0.16f), Accent),
        Trim("FinR", MeshKind.Cube, new Vector3(0.16f, 0.08f, -0.02f), new Vector3(0.04f, 0.16f, 0.16f), Accent),
        Trim("FinBack", MeshKind.Cube, new Vector3(0, 0.08f, -0.16f), new Vector3(0.16f, 0.16f, 0.04f), Accent));

    /// <summary>
    /// Turned by 45 degrees, the block points a corner forward, at 0.34 × 0.707 ≈ 0.24. The tube
    /// starts at 0.16, still inside the block across its full width.
    /// </summary>
    private static CannonModel Block() => M(
        new[] { Shape("Block", MeshKind.Cube, 0.15f, 0.34f, 0.3f, 0.34f, 45) },
        new[] { Tube(0.18f, 0.13f, 0.22f, 0.16f) },
        Trim("Stud", MeshKind.Sphere, new Vector3(0, 0.31f, 0), new Vector3(0.12f), Gold));

    /// <summary>
    /// Shape assigns the body material, so the breech overrides it to match the barrel group it
    /// belongs to.
    /// </summary>
    private static CannonModel Mortar() => M(
        new[] { Shape("Base", MeshKind.Cylinder, 0.08f, 0.46f, 0.16f, 0.46f) },
        new[] { Tube(0.23f, 0.2f, 0.2f, 0.1f), Shape("Breech", MeshKind.Sphere, 0.22f, 0.28f, 0.28f, 0.28f) with { Material = BarrelMaterial }, Muzzle(0.23f, 0.25f, 0.31f) });

    // ---- trimmed variants ----

    private static CannonModel Helmet() => M(
        new[] { Shape("Shell", MeshKind.Sphere, 0.2f, 0.44f, 0.4f, 0.44f), Shape("Crest", MeshKind.Cube, 0.39f, 0.05f, 0.08f, 0.3f) },
        new[] { Tube(0.15f, 0.12f, 0.24f, 0.12f) },
        Trim("Visor", MeshKind.Cube, new Vector3(0, 0.27f, 0.17f), new Vector3(0.34f, 0.06f, 0.1f), Accent));

    /// <summary>
    /// Rims are 0.03 wider than the box, which avoids coplanar side faces.
    /// </summary>
    private static CannonModel Crate() => M(
        new[] { Shape("Box", MeshKind.Cube, 0.16f, 0.4f, 0.3f, 0.4f) },
        new[] { Tube(0.18f, 0.14f, 0.24f, 0.12f) },
        Trim("RimTop", MeshKind.Cube, new Vector3(0, 0.31f, 0), new Vector3(0.43f, 0.04f, 0.43f), Wood),
        Trim("RimBottom", MeshKind.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.43f, 0.04f, 0.43f), Wood));

    private static CannonModel ChubbyTwin() => M(
        new[] { Shape("Shell", MeshKind.Sphere, 0.16f, 0.46f, 0.32f, 0.46f) },
        new[] { Tube(0.18f, 0.1f, 0.22f, 0.12f, -0.08f, "TubeL"), Tube(0.18f, 0.1f, 0.22f, 0.12f, 0.08f, "TubeR") });

    /// <summary>
    /// The roof is centred on the tower's top at 0.36, so its upper half shows as a dome.
    /// </summary>
    private static CannonModel Spire() => M(
        new[] { Shape("Tower", MeshKind.Cylinder, 0.18f, 0.3f, 0.36f, 0.3f), Shape("Roof", MeshKind.Sphere, 0.36f, 0.3f, 0.14f, 0.3f) },
        new[] { Tube(0.24f, 0.12f, 0.26f, 0.06f) },
        Trim("Spire", MeshKind.Cylinder, new Vector3(0, 0.46f, 0), new Vector3(0.05f, 0.12f, 0.05f), Gold),
        Trim("Tip", MeshKind.Sphere, new Vector3(0, 0.53f, 0), new Vector3(0.08f), Gold));

    private static CannonModel CrownedTower() => M(
        new[] { Shape("Tower", MeshKind.Cylinder, 0.19f, 0.34f, 0.38f, 0.34f) },
        new[] { Tube(0.28f, 0.13f, 0.26f, 0.06f) },
        Crown(0.42f, 0.3f).ToArray());

    /// <summary>
    /// The middle tube reaches 0.32, the outer ones 0.30.
    /// </summary>
    private static CannonModel Triple() => M(
        new[] { Shape("Base", MeshKind.Cube, 0.11f, 0.46f, 0.22f, 0.34f) },
        new[] { Tube(0.19f, 0.09f, 0.24f, 0.08f, 0, "TubeC"), Tube(0.19f, 0.09f, 0.22f, 0.08f, -0.14f, "TubeL"), Tube(0.19f, 0.09f, 0.22f, 0.08f, 0.14f, "TubeR") });

    private static CannonModel WheeledDome() => M(
        new[] { Shape("Shell", MeshKind.Sphere, 0.2f, 0.34f, 0.34f, 0.38f) },
        new[] { Tube(0.22f, 0.12f, 0.26f, 0.1f) },
        Wheel("WheelL", -0.2f, 0.12f, 0.24f), Wheel("WheelR", 0.2f, 0.12f, 0.24f));

    private static CannonModel Halo() => M(
        new[] { Shape("Shell", MeshKind.Sphere, 0.18f, 0.42f, 0.36f, 0.42f) },
        new[] { Tube(0.18f, 0.12f, 0.26f, 0.1f) },
        Trim("Halo", MeshKind.Cylinder, new Vector3(0, 0.46f, 0), new Vector3(0.3f, 0.025f, 0.3f), Gold));

    /// <summary>
    /// The tube starts behind the centre, so 0.46 of length ends at 0.40.
    /// </summary>
    private static CannonModel LongGun() => M(
        new[] { Shape("Base", MeshKind.Cylinder, 0.11f, 0.36f, 0.22f, 0.36f) },
        new[] { Tube(0.19f, 0.11f, 0.46f, -0.06f), Muzzle(0.19f, 0.15f, 0.39f) },
        Trim("Sight", MeshKind.Cube, new Vector3(0, 0.26f, 0.1f), new Vector3(0.04f, 0.05f, 0.1f), Accent));

    /// <summary>
    /// The tubes' tops reach 0.24, just below the crown's band at 0.245.
    /// </summary>
    private static CannonModel RoyalTwin() => M(
        new[] { Shape("Base", MeshKind.Cylinder, 0.12f, 0.44f, 0.24f, 0.44f) },
        new[] { Tube(0.19f, 0.1f, 0.28f, 0.08f, -0.09f, "TubeL"), Tube(0.19f, 0.1f, 0.28f, 0.08f, 0.09f, "TubeR") },
        Crown(0.28f, 0.24f).ToArray());

    /// <summary>
    /// Tubes of diameter 0.1 at ±0.05 touch along the middle.
    /// </summary>
    private static CannonModel HeavyTank() => M(
        new[] { Shape("Hull", MeshKind.Cube, 0.15f, 0.34f, 0.16f, 0.42f), Shape("Turret", MeshKind.Cylinder, 0.27f, 0.26f, 0.1f, 0.26f, z: -0.03f) },
        new[] { Tube(0.28f, 0.1f, 0.24f, 0.08f, -0.05f, "TubeL"), Tube(0.28f, 0.1f, 0.24f, 0.08f, 0.05f, "TubeR") },
        Treads());

    /// <summary>
    /// The foot spans 0 to 0.06 and overlaps the disc, which begins at 0.05.
    /// </summary>
    private static CannonModel GoldenSaucer() => M(
        new[] { Shape("Disc", MeshKind.Cylinder, 0.1f, 0.52f, 0.1f, 0.52f) },
        new[] { Tube(0.1f, 0.1f, 0.22f, 0.18f) },
        Trim("Dome", MeshKind.Sphere, new Vector3(0, 0.18f, 0), new Vector3(0.28f, 0.24f, 0.28f), Gold),
        Trim("Foot", MeshKind.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.4f, 0.06f, 0.4f), BarrelMaterial));
}
