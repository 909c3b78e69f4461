/*
 * Turns a finished LevelLayout into the text of one level prefab. Write gathers the child nodes in
 * a fixed order: track pieces, the starting piece, the layout's items in their own order, then the
 * finish. Node picks the shape for each item and passes hazards on to Hazard; both lean on Prefab,
 * which names a prefab and lists the component fields to set. Positions and speeds are rounded on
 * the way, which keeps the text short.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillo.LevelGen;

/// <summary>Writes a layout as a level prefab: the level root with one child node per line, so diffs read like the level.</summary>
internal static class LevelJson
{
    private const string Items = "Quillo/Prefabs/LevelItems/";
    /// <summary>
    /// With the anchor at 3.45 and an arm of 3, the ball's lowest point is y 0.45.
    /// </summary>
    private const float PendulumLength = 3f;
    private const float PendulumHeight = 3.45f;
    private const float TrackSegment = 20f;

    public static string Write(LevelLayout level)
    {
        var children = new List<JObject>();
        children.AddRange(Track(level.Length));
        children.Add(Prefab("Grid", "Start", 0, 0, 0, new JObject { ["QuilloGrid.move"] = true }));
        foreach (var item in level.Items) children.Add(Node(item));
        children.Add(Prefab("Finish", "Finish", 0, 0, level.Length));

        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"Level ").Append(level.Number).Append("\",\n");
        sb.Append("  \"components\": [{\"type\": \"QuilloLevelComponent\"}],\n");
        sb.Append("  \"children\": [\n");
        for (var i = 0; i < children.Count; i++)
        {
            sb.Append("    ").Append(children[i].ToString(Formatting.None));
            sb.Append(i < children.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Covers z from -8 to just past the finish with pieces of at most 20. Length 60 gives an end
    /// of 60.2 and pieces starting at -8, 12, 32 and 52, the last 8.2 long.
    /// </summary>
    private static IEnumerable<JObject> Track(float length)
    {
        var start = -8f;
        var end = length + 0.2f;
        var i = 0;
        // The 0.01 margin stops float error from adding a sliver of track at the end.
        for (var z = start; z < end - 0.01f; z += TrackSegment)
        {
            i++;
            var len = MathF.Min(TrackSegment, end - z);
            // Pieces are placed by their centre. Reading scale as size, the track reaches 3.3 to
            // each side, exactly where the edges begin.
            var c = z + len / 2;
            yield return Placed("Track", $"Track {i}", new[] { 0f, -0.25f, c }, new[] { 6.6f, 0.5f, len });
            yield return Placed("Edge", $"EdgeL {i}", new[] { -3.38f, 0.12f, c }, new[] { 0.16f, 0.24f, len });
            yield return Placed("Edge", $"EdgeR {i}", new[] { 3.38f, 0.12f, c }, new[] { 0.16f, 0.24f, len });
        }
    }

    /// <summary>
    /// A group keeps its number on the holder, and its cells become children positioned relative to
    /// the group. An item type without an arm here throws, so a new LevelItem needs one.
    /// </summary>
    private static JObject Node(LevelItem item) => item switch
    {
        GridItem g => Prefab("Grid", g.Name, g.X, 0, g.Z, new JObject { ["QuilloGrid.addCount"] = g.Count }),
        GroupItem g => new JObject
        {
            ["name"] = g.Name,
            ["position"] = Vec(g.X, 0, g.Z),
            ["components"] = new JArray(new JObject { ["type"] = "QuilloGridHolder", ["addCount"] = g.Count }),
            ["children"] = new JArray(g.Cells.Select((c, i) => Prefab("Grid", $"G{i + 1}", c.X, 0, c.Z))),
        },
        WallItem w => Prefab("Wall", w.Name, w.X, 0, w.Z, new JObject { ["QuilloWall.count"] = w.Count, ["QuilloWall.colorIndex"] = w.Color }),
        GemItem g => Prefab("Gem", g.Name, g.X, 0.8f, g.Z),
        HazardItem h => Hazard(h),
        _ => throw new ArgumentException($"unknown item {item}"),
    };

    /// <summary>
    /// What A and B mean depends on the kind: the two ends of a Mover's path, or in A alone a
    /// Pendulum's starting angle in degrees. A new kind needs its own case, or this throws.
    /// </summary>
    private static JObject Hazard(HazardItem h)
    {
        switch (h.Kind)
        {
            case HazardKind.Block:
                return Prefab("Block", h.Name, h.X, 0, h.Z);
            case HazardKind.Mover:
            {
                // The paths use the hazard's own name and must match the Hint children below.
                // Json.NET copies a token that already has a parent, so rail and block can both
                // take them. With ends -2.4 and -0.2 the rail sits at -1.3.
                var hints = new JObject { ["hint1"] = $"@{h.Name}/Hint1", ["hint2"] = $"@{h.Name}/Hint2" };
                return new JObject
                {
                    ["name"] = h.Name,
                    ["position"] = Vec(h.X, 0, h.Z),
                    ["children"] = new JArray(
                        new JObject { ["name"] = "Hint1", ["position"] = Vec(h.A, 0, 0) },
                        new JObject { ["name"] = "Hint2", ["position"] = Vec(h.B, 0, 0) },
                        Prefab("Rail", "Rail", (h.A + h.B) / 2, 0, 0, new JObject
                        {
                            ["QuilloWheelLine.hint1"] = hints["hint1"],
                            ["QuilloWheelLine.hint2"] = hints["hint2"],
                        }),
                        Prefab("MoverBlock", "Block", h.A, 0, 0, new JObject
                        {
                            ["QuilloMoveLeftRight.hint1"] = hints["hint1"],
                            ["QuilloMoveLeftRight.hint2"] = hints["hint2"],
                            ["QuilloMoveLeftRight.moveSpeed"] = R(h.Speed),
                        })),
                };
            }
            case HazardKind.Spinner:
                return Prefab("Spinner", h.Name, h.X, 0, h.Z, new JObject { ["QuilloRotateVelocityComponent.rotateSpeed"] = R(h.Speed) });
            case HazardKind.Pendulum:
            {
                // The ball starts raised towards the track's centre and swings across under its anchor.
                var theta = h.A * (h.X < 0 ? 1 : -1);
                // The rotation takes theta in degrees, but Sin and Cos need radians. For X 1.2 and
                // A 45, theta is -45 and the ball sits at x -2.121, y 1.329 from the node, so at
                // -0.921 on the track.
                var rad = theta * MathF.PI / 180f;
                return new JObject
                {
                    ["name"] = h.Name,
                    ["position"] = Vec(h.X, 0, h.Z),
                    ["children"] = new JArray(
                        Prefab("Gantry", "Gantry", -h.X, 0, 0),
                        new JObject { ["name"] = "Anchor", ["position"] = Vec(0, PendulumHeight, 0) },
                        new JObject
                        {
                            ["prefab"] = Items + "PendulumBall",
                            ["name"] = "Ball",
                            ["position"] = Vec(PendulumLength * MathF.Sin(rad), PendulumHeight - PendulumLength * MathF.Cos(rad), 0),
                            ["rotation"] = Vec(0, 0, theta),
                            ["set"] = new JObject { ["QuilloPendulum.m_anchor"] = $"@{h.Name}/Anchor" },
                        }),
                };
            }
            case HazardKind.Hammer:
                return Prefab("Hammer", h.Name, h.X, 0, h.Z, new JObject
                {
                    ["QuilloHammerComponent.isLeft"] = h.Left,
                    ["QuilloHammerComponent.fallSpeed"] = R(h.Speed),
                    ["QuilloHammerComponent.upSpeed"] = R(h.Speed),
                });
            // The two sides use mirrored angle ranges. Only the left one sets offsetAngle; the
            // right leaves the field out.
            case HazardKind.Rocker:
                return Prefab("Rocker", h.Name, h.X, 0, h.Z, h.Left
                    ? new JObject
                    {
                        ["QuilloFlipComponent.minAngle"] = -85,
                        ["QuilloFlipComponent.maxAngle"] = 0,
                        ["QuilloFlipComponent.offsetAngle"] = 1,
                        ["QuilloFlipComponent.speed"] = R(h.Speed),
                    }
                    : new JObject
                    {
                        ["QuilloFlipComponent.minAngle"] = 0,
                        ["QuilloFlipComponent.maxAngle"] = 85,
                        ["QuilloFlipComponent.speed"] = R(h.Speed),
                    });
            case HazardKind.Crusher:
                // The keys start with Block/ because the component sits on that child. It moves
                // down four times as fast as up: speed 1.5 gives 6.
                return Prefab("Crusher", h.Name, h.X, 0, h.Z, new JObject
                {
                    ["Block/QuilloMoveUpDown.moveUpSpeed"] = R(h.Speed),
                    ["Block/QuilloMoveUpDown.moveDownSpeed"] = R(h.Speed * 4),
                });
            case HazardKind.Gate:
                return Prefab("Gate", h.Name, h.X, 0, h.Z);
            default:
                throw new ArgumentException($"unknown hazard {h.Kind}");
        }
    }

    private static JObject Prefab(string prefab, string name, float x, float y, float z, JObject? set = null)
    {
        var o = new JObject { ["prefab"] = Items + prefab, ["name"] = name, ["position"] = Vec(x, y, z) };
        if (set != null) o["set"] = set;
        return o;
    }

    private static JObject Placed(string prefab, string name, float[] position, float[] scale) => new()
    {
        ["prefab"] = Items + prefab,
        ["name"] = name,
        ["position"] = Vec(position[0], position[1], position[2]),
        ["scale"] = Vec(scale[0], scale[1], scale[2]),
    };

    private static JArray Vec(float x, float y, float z) => new(R(x), R(y), R(z));

    /// <summary>
    /// Rounds to three decimals, so 0.6f, which widens to about 0.60000002, is written as 0.6.
    /// Adding 0.0 turns negative zero, as from a mirrored X of 0, into plain zero.
    /// </summary>
    private static double R(float v) => Math.Round(v, 3, MidpointRounding.AwayFromZero) + 0.0;

    /// <summary>
    /// Drops trailing zeros and uses a point whatever the machine's culture: 2.50 gives 2.5.
    /// </summary>
    public static string Invariant(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
