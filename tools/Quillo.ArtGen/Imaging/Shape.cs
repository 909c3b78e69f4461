namespace Quillo.ArtGen.Imaging;

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside, 0 on the edge.</summary>
public delegate float Shape(float x, float y);
