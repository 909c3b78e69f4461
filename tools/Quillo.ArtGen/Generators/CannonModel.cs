using Quillo.ArtGen.Modeling;

namespace Quillo.ArtGen.Generators;

/// <summary>A cannon model: the body's meshes, the barrel's meshes and fixed-colour trims.</summary>
public sealed record CannonModel(IReadOnlyList<ModelPart> Body, IReadOnlyList<ModelPart> Barrel, IReadOnlyList<ModelPart> Trims)
{
    public IEnumerable<ModelPart> AllParts => Body.Concat(Barrel).Concat(Trims);
}
