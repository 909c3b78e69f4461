using Quillo.ArtGen.Imaging;

namespace Quillo.ArtGen.Generators;

/// <summary>One material resource: colour, lighting, gloss and an optional texture resource path.</summary>
public sealed record MaterialRecipe(string Name, Rgba Color, bool Lit, float Gloss, string? Texture = null)
{
    public const string Folder = "Quillo/Colors";

    /// <summary>The resource path the game loads ("Quillo/Colors/cannon/c1").</summary>
    public string ResourcePath => Folder + "/" + Name;
}
