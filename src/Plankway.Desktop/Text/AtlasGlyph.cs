namespace Plankway.Desktop.Text;

/// <summary>
/// Where a letter sits in a glyph sheet: the box includes the padding that holds the outline, and
/// the offsets place that box relative to the pen and the top of the line, in pixels of the sheet's raster size.
/// </summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance);
