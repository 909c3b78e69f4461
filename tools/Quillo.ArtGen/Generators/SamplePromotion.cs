using System.Text.Json.Nodes;
using Quillo.ArtGen.Imaging;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// A promotion host to serve on loopback, so the game's advert can be seen working: the document at the game's
/// fixed path "cross/quilly_cross.json" and the looping GIFs of two promoted titles it names. Its addresses expect the
/// folder served at <see cref="Host"/> (for example <c>python3 -m http.server 8000 --bind 127.0.0.1</c> inside it).
/// </summary>
public static class SamplePromotion
{
    /// <summary>The folder, relative to the repository root.</summary>
    public const string Folder = "samples/promotion";

    public const string Host = "http://127.0.0.1:8000";

    private const int Size = 192;
    private const int FrameCount = 16;
    private const int DelayCs = 6;

    private static readonly (string Name, int Title)[] Titles = { ("Marblo", 1), ("Pondle", 3) };

    public static void Write(ContentWriter writer)
    {
        var apps = new JsonArray();
        foreach (var (name, title) in Titles)
        {
            var file = $"cross/{name.ToLowerInvariant()}.gif";
            var frames = Enumerable.Range(0, FrameCount)
                .Select(i => Promotions.AdvertFrame(title, Size, i / (float)FrameCount).ToRgba8())
                .ToArray();
            writer.Write(file, GifEncoder.Encode(Size, Size, frames, DelayCs));
            apps.Add(new JsonObject
            {
                ["name"] = name,
                ["google"] = "https://store.example.com/apps/details?id=com.pebblora." + name.ToLowerInvariant(),
                ["ios"] = "",
                ["imageUrl"] = Host + "/" + file,
                ["weight"] = 1,
            });
        }
        var doc = new JsonObject { ["open"] = true, ["level"] = 1, ["apps"] = apps };
        writer.WriteText("cross/quilly_cross.json", Json.Format(doc));
    }
}
