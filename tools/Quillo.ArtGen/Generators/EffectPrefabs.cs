using System.Numerics;
using System.Text.Json.Nodes;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The effect prefabs under content/Quillo/Prefabs/Effects, made of ParticleBurst nodes that burst when they start:
/// <list type="bullet">
/// <item>"Dust" — a small pale puff where a piece is lost, spread in every direction (so it reads the same
/// whatever rotation it is placed with), drifting and shrinking away in about half a second;</item>
/// <item>"firework" — the win: three coloured shells bursting two to three units above the node and a fountain of
/// gold and white sparks rising from it.</item>
/// </list>
/// </summary>
public static class EffectPrefabs
{
    public const string Folder = "Quillo/Prefabs/Effects";

    private sealed record Burst(
        string Name, Vector3 Position, int Count, float MinSpeed, float MaxSpeed, float Lifetime,
        float StartSize, float EndSize, float Gravity, string[] Colors, float? ConeAngle = null);

    public static void Write(ContentWriter writer)
    {
        var dust = Node(new Burst("Dust", Vector3.Zero, 14, 0.6f, 1.6f, 0.55f, 0.13f, 0.02f, 0.15f,
            new[] { "#F3EEE6", "#DCD6CC", "#FFFFFF", "#C9C2B8" }));
        writer.WriteText($"{Folder}/Dust.json", Json.Format(dust));

        var shells = new[]
        {
            new Burst("ShellCentre", new Vector3(0, 3f, 0.5f), 40, 2.6f, 4.2f, 1.2f, 0.16f, 0.02f, 0.35f, new[] { "#FFD54A", "#FF5FA8", "#FFFFFF" }),
            new Burst("ShellLeft", new Vector3(-1.6f, 2.4f, 0), 32, 2.2f, 3.6f, 1.1f, 0.15f, 0.02f, 0.35f, new[] { "#3FE0FF", "#7CF06A", "#FFFFFF" }),
            new Burst("ShellRight", new Vector3(1.6f, 2.7f, 0.3f), 32, 2.2f, 3.6f, 1.1f, 0.15f, 0.02f, 0.35f, new[] { "#FF5FA8", "#A96BFF", "#FFD54A" }),
            new Burst("Fountain", Vector3.Zero, 30, 5f, 8f, 0.9f, 0.12f, 0.03f, 1f, new[] { "#FFD54A", "#FFFFFF", "#FFB13B" }, 22f),
        };
        var firework = new JsonObject { ["name"] = "firework", ["children"] = new JsonArray(shells.Select(s => (JsonNode)Node(s)).ToArray()) };
        writer.WriteText($"{Folder}/firework.json", Json.Format(firework));
    }

    private static JsonObject Node(Burst b)
    {
        var component = new JsonObject
        {
            ["type"] = "ParticleBurst",
            ["count"] = b.Count,
            ["minSpeed"] = Json.Num(b.MinSpeed),
            ["maxSpeed"] = Json.Num(b.MaxSpeed),
            ["lifetime"] = Json.Num(b.Lifetime),
            ["startSize"] = Json.Num(b.StartSize),
            ["endSize"] = Json.Num(b.EndSize),
            ["gravityFactor"] = Json.Num(b.Gravity),
            ["colors"] = new JsonArray(b.Colors.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
            ["spread"] = b.ConeAngle == null ? "Sphere" : "Cone",
        };
        if (b.ConeAngle != null) component["coneAngle"] = Json.Num(b.ConeAngle.Value);
        var node = new JsonObject { ["name"] = b.Name };
        if (b.Position != Vector3.Zero) node["position"] = Json.Vec(b.Position.X, b.Position.Y, b.Position.Z);
        node["components"] = new JsonArray(component);
        return node;
    }
}
