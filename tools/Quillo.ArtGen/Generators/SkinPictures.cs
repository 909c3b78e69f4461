using Quillo.ArtGen.Modeling;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The atlas "Quillo/SkinsUI": "skin_N" for every skin, a picture of its cannon model in the skin's own body colour
/// (c1 … c7 in turn), plus a copy under every other name the skin table's "image" field gives.
/// </summary>
public static class SkinPictures
{
    public const string Folder = "Quillo/SkinsUI";
    public const int Size = 256;

    public static void Write(ContentWriter writer, IReadOnlyList<SkinEntry> skins)
    {
        var surfaces = Materials.All().ToDictionary(m => m.Name, m => new Surface(m.Color, m.Gloss));
        foreach (var skin in skins)
        {
            var bodyColor = Palette.Cannon[(skin.Id - 1) % Palette.Cannon.Length];
            var model = CannonModels.Model(skin.Id);
            var body = model.Body.ToHashSet();
            var picture = ModelPainter.Paint(model.AllParts.ToList(),
                part => body.Contains(part) ? new Surface(bodyColor, 0.75f) : surfaces[part.Material], Size);
            var png = picture.ToPng();
            var name = $"skin_{skin.Id}";
            writer.Write($"{Folder}/{name}.png", png);
            if (skin.Image == name) continue;
            if (IsSpriteName(skin.Image)) writer.Write($"{Folder}/{skin.Image}.png", png);
            else Console.Error.WriteLine($"skin {skin.Id}: picture name '{skin.Image}' is not a plain file name; only {name} is drawn");
        }
    }

    /// <summary>Letters, digits, '_', '-' and spaces only: a sprite name must stay a file inside the atlas folder.</summary>
    public static bool IsSpriteName(string name) =>
        name.Length > 0 && name.Trim() == name && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ');
}
