namespace Quillo.Engine.UI;

/// <summary>One glyph of a text atlas: its cell in the atlas picture, where the cell sits from the pen, and the pen's advance.</summary>
public readonly record struct AtlasGlyph(int Codepoint, float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);
