using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>Where one glyph sits in a face's atlas and where its quad goes from the pen (both in the face's base pixels).</summary>
internal readonly record struct GlyphQuad(Rectangle Source, float OffsetX, float OffsetY, float Advance);
