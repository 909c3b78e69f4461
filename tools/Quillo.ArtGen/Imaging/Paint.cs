namespace Quillo.ArtGen.Imaging;

/// <summary>The colour of a fill at a pixel centre.</summary>
public delegate Rgba Paint(float x, float y);
