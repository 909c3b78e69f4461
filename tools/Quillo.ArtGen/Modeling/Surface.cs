using System.Numerics;
using Quillo.ArtGen.Imaging;

namespace Quillo.ArtGen.Modeling;

/// <summary>The look of one material in a picture.</summary>
public readonly record struct Surface(Rgba Color, float Gloss);
