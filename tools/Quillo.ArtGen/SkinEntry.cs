namespace Quillo.ArtGen;

/// <summary>A skin as the art needs it: its id and the picture name the skin table gives it.</summary>
public sealed record SkinEntry(int Id, string Image);
