namespace Plankway.Desktop.Text;

/// <summary>One rasterised letter: coverage bytes row by row, placed relative to the pen and the top of the line.</summary>
internal readonly record struct GlyphBitmap(int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, int Advance);
