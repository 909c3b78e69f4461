using System.Text.Json;

namespace Quillo.ArtGen;

/// <summary>Reads the skin table (content/Quillo/Config/SkinConfigs.json) for the ids and picture names to draw.</summary>
public static class SkinTable
{
    public const string RelativePath = "Quillo/Config/SkinConfigs.json";
    public const int FallbackCount = 24;

    /// <summary>The table's skins in order; without a readable table, skins 1 to 24 named "skin_N" (and a note on stderr).</summary>
    public static IReadOnlyList<SkinEntry> Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, RelativePath);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var skins = new List<SkinEntry>();
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                var id = row.GetProperty("id").GetInt32();
                var image = row.TryGetProperty("image", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : $"skin_{id}";
                skins.Add(new SkinEntry(id, image));
            }
            if (skins.Count > 0) return skins;
            Console.Error.WriteLine($"{path}: no skins; drawing {FallbackCount}");
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Console.Error.WriteLine($"{path}: unreadable skin table ({ex.Message}); drawing {FallbackCount}");
        }
        return Enumerable.Range(1, FallbackCount).Select(id => new SkinEntry(id, $"skin_{id}")).ToList();
    }
}
