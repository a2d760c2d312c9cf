/*
 * Compares pixels of a real screenshot with positions computed by a headless layout of the same
 * fixture. MakeContent builds a small content folder, the built program draws it to a PNG, and
 * LayOut loads that same folder at the same screen size to get rectangles, scale and the text
 * line. The test then samples points chosen from those rectangles, so layout and painter must
 * agree. Pixel is the common way to read a sample, while TextBounds scans the text's rows itself.
 */
using System.Globalization;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;
using Plankway.Desktop.Tests.EndToEnd;
using Plankway.Desktop.Tests.Smoke;
using Plankway.Desktop.Text;
using Plankway.Desktop.UI;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Hosting;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.UI;

/// <summary>
/// The painter in a real window: a canvas of known shapes is screenshot by the built program, and the
/// picture, decoded here, is compared with where the same canvas lays them out headless.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UIPainterWindowTests
{
    /// <summary>
    /// Each direct child shows one painter feature, and its name is the key the test looks it up
    /// by. Back stretches over the whole canvas, so #203040 is what shows wherever nothing else is
    /// drawn. The text is all capital H because its straight stems and flat feet give a box that
    /// ends exactly on the baseline and at cap height.
    /// </summary>
    private const string Fixture = """
        { "name": "Paint",
          "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Back", "components": [ { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] },
                                              { "type": "UIImage", "Color": "#203040" } ] },
            { "name": "Plain", "position": [-300, 600, 0],
              "components": [ { "type": "UIRect", "Size": [300, 200] }, { "type": "UIImage", "Color": "#E03030" } ] },
            { "name": "Rounded", "position": [250, 600, 0],
              "components": [ { "type": "UIRect", "Size": [400, 400] }, { "type": "UIImage", "Color": "#30E030", "CornerRadius": 120 } ] },
            { "name": "Gradient", "position": [-300, 100, 0],
              "components": [ { "type": "UIRect", "Size": [300, 400] }, { "type": "UIImage", "Color": "#FFFFFF", "GradientBottomColor": "#000000" } ] },
            { "name": "Outlined", "position": [250, 100, 0],
              "components": [ { "type": "UIRect", "Size": [400, 300] },
                              { "type": "UIImage", "Color": "#3030E0", "OutlineColor": "#FFFF00", "OutlineWidth": 24 } ] },
            { "name": "Bar", "position": [0, -250, 0],
              "components": [ { "type": "UIRect", "Size": [600, 60] }, { "type": "UIImage", "Color": "#FF8000", "FillAmount": 0.5 } ] },
            { "name": "Clip", "position": [-250, -500, 0],
              "components": [ { "type": "UIRect", "Size": [400, 200], "ClipChildren": true }, { "type": "UIImage", "Color": "#404040" } ],
              "children": [ { "name": "Inside", "components": [ { "type": "UIRect", "Size": [800, 800] }, { "type": "UIImage", "Color": "#00FFFF" } ] } ] },
            { "name": "Text", "position": [0, -800, 0],
              "components": [ { "type": "UIRect", "Size": [900, 150] },
                              { "type": "UIText", "Text": "HHHHHHHH", "FontSize": 80, "HorizontalAlignment": "Left", "Wrap": false } ] } ] }
        """;

    /// <summary>
    /// One portrait and one landscape size, so that the canvas scale and the margins differ between
    /// the runs.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Shapes_colours_clips_and_text_land_where_the_layout_put_them(int width, int height)
    {
        // The display has to be larger than the biggest window asked for, 1920 by 1080.
        using var display = WindowTest.OpenDisplay("2000x1200");
        using var folder = new TempFolder();
        var content = MakeContent(folder);
        var png = folder.File("paint.png");

        var result = PlankwayProcess.Run(
        [
            "screenshot", "--content", content, "--scene", "Fixtures/Paint", "--out", png, "--frames", "10",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
        ], environment => environment["DISPLAY"] = display.Name);
        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Read(File.ReadAllBytes(png));
        // The layout below is computed for this size, so a picture of another size would make each
        // later sample meaningless.
        Assert.Equal((width, height), (image.Width, image.Height));
        var layout = LayOut(content, width, height);
        var background = (0x20, 0x30, 0x40);

        var plain = layout["Plain"];
        AssertColor(image, plain.Center.X, plain.Center.Y, (0xE0, 0x30, 0x30), 1, "plain centre");
        // Two pixels in from the corner is enough to notice a square box being rounded, while
        // staying clear of the edge itself.
        AssertColor(image, plain.X + 2, plain.Y + 2, (0xE0, 0x30, 0x30), 1, "square corner");
        AssertColor(image, plain.X - 2, plain.Y - 2, background, 1, "outside the plain rectangle");

        // A round corner leaves the box's corner empty and fades, not steps, along its arc.
        var rounded = layout["Rounded"];
        // With a scale of 0.5 the radius of 120 is 60 pixels. The point 2 pixels in on both axes
        // is then about 82 pixels from the arc's centre, well outside the curve.
        AssertColor(image, rounded.X + 2, rounded.Y + 2, background, 1, "cut corner");
        AssertColor(image, rounded.Center.X, rounded.Y + 2, (0x30, 0xE0, 0x30), 1, "top edge of the rounded box");
        Assert.True(CountBlends(image, rounded, (0x30, 0xE0, 0x30), background) >= 8, "the corners have no soft edge");

        var gradient = layout["Gradient"];
        var top = Pixel(image, gradient.Center.X, gradient.Y + 1);
        var middle = Pixel(image, gradient.Center.X, gradient.Center.Y);
        var bottom = Pixel(image, gradient.Center.X, gradient.YMax - 2);
        // The samples lie just inside the ends, so the bounds leave room for the gradient's first
        // steps; the middle must be near half grey, from 117 to 139.
        Assert.True(top.R > 240 && bottom.R < 15 && Math.Abs(middle.R - 128) < 12, $"gradient top {top}, middle {middle}, bottom {bottom}");

        var outlined = layout["Outlined"];
        // OutlineWidth is in canvas units and needs scaling: 24 units at 0.5 make a band 12 pixels
        // wide, sampled 6 pixels in, and the fill is sampled at 15.
        var band = 24f * layout.Scale;
        AssertColor(image, outlined.X + band * 0.5f, outlined.Center.Y, (0xFF, 0xFF, 0x00), 1, "outline band");
        AssertColor(image, outlined.X + band + 3, outlined.Center.Y, (0x30, 0x30, 0xE0), 1, "inside the outline");
        AssertColor(image, outlined.X - 2, outlined.Center.Y, background, 1, "outside the outline (it is drawn inside the edge)");

        var bar = layout["Bar"];
        // FillAmount is 0.5, so the quarter and three-quarter points sit in the middle of the
        // filled and the empty half, far from the boundary.
        AssertColor(image, bar.X + bar.Width * 0.25f, bar.Center.Y, (0xFF, 0x80, 0x00), 1, "filled half of the bar");
        AssertColor(image, bar.X + bar.Width * 0.75f, bar.Center.Y, background, 1, "empty half of the bar");

        var clip = layout["Clip"];
        AssertColor(image, clip.Center.X, clip.Center.Y, (0x00, 0xFF, 0xFF), 1, "inside the clip");
        // The child is 800 by 800 inside a clip of 400 by 200, so without clipping its cyan would
        // cover this point and the next one.
        AssertColor(image, clip.Center.X, clip.Y - 3, background, 1, "above the clip, where the child reaches");
        AssertColor(image, clip.XMax + 3, clip.Center.Y, background, 1, "right of the clip, where the child reaches");

        var (line, fontPixels) = (layout.TextLine, layout.TextPixels);
        var (left, right, capTop, capBottom, full) = TextBounds(image, line, fontPixels);
        // Checked before the bounds, because with no bright pixel at all they keep their extreme
        // starting values.
        Assert.True(full > 0, "no pixel of the text is fully covered: the letters are blurred or missing");
        // A glyph has blank space at its sides, so ink may start a little inside the line. At 40
        // pixels an em, the left edge may lie from 1 pixel before the line's start to 6 after it,
        // and the right edge from 8 before its end to 1 after.
        Assert.InRange(left, line.X - 1, line.X + 0.15f * fontPixels);
        Assert.InRange(right, line.X + line.Width - 0.2f * fontPixels, line.X + line.Width + 1);
        // The capitals stand on the font's baseline and are as tall as the font makes them at this size.
        var face = new UIFontLibrary(Path.Combine(content, "Fonts"), new GameLog(sink: null)).Default!;
        // BaselineEm is measured in ems down from the top of the line, hence the multiplication by
        // the font's pixel size.
        var baseline = line.Y + face.BaselineEm * fontPixels;
        Assert.InRange(capBottom, baseline - 1.5f, baseline + 1.5f);
        Assert.InRange(capBottom - capTop, CapHeightEm(face) * fontPixels - 1.5f, CapHeightEm(face) * fontPixels + 1.5f);
    }

    /// <summary>
    /// Builds the folder that both the program and LayOut read. The default font is copied from the
    /// real content so that both measure and draw the same letters, and the fixture is placed where
    /// the scene name Fixtures/Paint finds it.
    /// </summary>
    private static string MakeContent(TempFolder folder)
    {
        var real = ContentFolder.Resolve(null, [AppContext.BaseDirectory], out _)!;
        var content = folder.File("content");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        File.Copy(Path.Combine(real, "Fonts", UIText.DefaultFont + ".ttf"), Path.Combine(content, "Fonts", UIText.DefaultFont + ".ttf"));
        folder.Write("content/Fixtures/Paint.json", Fixture);
        return content;
    }

    /// <summary>The fixture's rectangles and text line as the window lays them out, computed without one.</summary>
    private static Layout LayOut(string content, int width, int height)
    {
        var host = new HeadlessHost(log: new GameLog(sink: null));
        // The size is set before the scene is loaded and stepped, so the canvas scales itself for
        // the window being compared.
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        var scene = host.Scene;
        scene.Content = GameSession.OpenContent(content);
        // The measurer must be in place before the steps below, since the width of the text line
        // depends on the real font's metrics.
        UIEventSystem.GetOrCreate(scene).TextMeasurer = new FontTextMeasurer(new UIFontLibrary(Path.Combine(content, "Fonts"), scene.Log));
        var root = StartScene.TryLoad(scene, "Fixtures/Paint", out var problem) ?? throw new InvalidOperationException(problem);
        host.Step(2);
        var rects = new Dictionary<string, UIRectangle>();
        // Only direct children are recorded, so the nested Inside has no entry. Each of them needs
        // a UIRect, or the lookup fails here.
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            rects[child.Name] = child.Get<UIRect>()!.ScreenRect;
        }
        var text = root.Find("Text")!.Get<UIText>()!;
        // The test compares a single line's box with the ink, so a wrapped text would make that
        // comparison wrong.
        Assert.Equal(1, text.LineCount);
        var canvas = root.Get<Canvas>()!;
        return new Layout(rects, canvas.Scale, text.GetLine(0), text.FontSize * canvas.Scale);
    }

    /// <summary>
    /// Reads the pixel that contains the point: x 70.9 falls in column 70. Points outside the
    /// picture are clamped to its edge instead of throwing, so a shape laid out off screen shows up
    /// as a wrong colour.
    /// </summary>
    private static (int R, int G, int B) Pixel(PngImage image, float x, float y)
    {
        var px = Math.Clamp((int)MathF.Floor(x), 0, image.Width - 1);
        var py = Math.Clamp((int)MathF.Floor(y), 0, image.Height - 1);
        // Four bytes a pixel, row after row from the top; alpha is not returned.
        var i = (py * image.Width + px) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    /// <summary>
    /// The tolerance applies to each channel separately, so 1 allows for rounding but not for a
    /// visible difference.
    /// </summary>
    private static void AssertColor(PngImage image, float x, float y, (int R, int G, int B) expected, int tolerance, string what)
    {
        var p = Pixel(image, x, y);
        var close = Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance;
        Assert.True(close, $"{what} at ({x:0.#}, {y:0.#}): {p}, expected {expected}");
    }

    /// <summary>Pixels in the box's top-left quarter-corner that are neither the box's colour nor the background.</summary>
    private static int CountBlends(PngImage image, UIRectangle box, (int R, int G, int B) inside, (int R, int G, int B) outside)
    {
        var count = 0;
        // 0.3 of the width is the corner radius of the fixture's box, 120 of 400 units, so the
        // square scanned just holds the arc.
        var reach = (int)(box.Width * 0.3f);
        for (var dy = 0; dy < reach; dy++)
        {
            for (var dx = 0; dx < reach; dx++)
            {
                var p = Pixel(image, box.X + dx, box.Y + dy);
                var g = p.G;
                // Green tells the two colours apart, running from 48 outside to 224 inside, so a
                // blend lies between 57 and 215. Red differs by only 16 between them and therefore
                // stays within 20 for a true blend of the two.
                if (g > outside.G + 8 && g < inside.G - 8 && Math.Abs(p.R - inside.R) < 20)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The height of a capital H in ems, from the rasteriser at a large size.</summary>
    private static float CapHeightEm(UIFontFace face)
    {
        const int size = 200;
        // Single throws if the face has no H or more than one, rather than letting a wrong height
        // through.
        var h = GlyphRasterizer.Rasterize(face, size).Single(g => g.Codepoint == 'H');
        // Raster size is em pixels times RasterEmRatio, so dividing by the ratio gives the em in
        // pixels. The large size keeps the error from whole-pixel glyph edges small in ems.
        return h.Height / (size / face.RasterEmRatio);
    }

    /// <summary>The box of the bright pixels in the text's band, and how many of them are pure white.</summary>
    private static (float Left, float Right, float Top, float Bottom, int Full) TextBounds(PngImage image, UITextLine line, float fontPixels)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        var first = float.MaxValue;
        var last = float.MinValue;
        var full = 0;
        var top = (int)line.Y;
        var bottom = (int)(line.Y + fontPixels * 1.2f);
        // Rows cover 1.2 ems from the line's top, 48 rows at 40 pixels, kept within the picture.
        // Columns run over the full width, which works because the text has the bottom of the
        // fixture to itself.
        for (var y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 4;
                var r = image.Rgba[i];
                var g = image.Rgba[i + 1];
                var b = image.Rgba[i + 2];
                // The background's brightest channel is 64, so it never counts. White blended
                // linearly over it passes 140 in red at about 48 percent coverage, which puts the
                // box's edges within about half a pixel of the true outline.
                if (r > 140 && g > 140 && b > 140)
                {
                    left = Math.Min(left, x);
                    // One is added so that the far edges are exclusive: ink in column 10 alone
                    // gives 10 to 11, a width of 1. The same holds for the rows.
                    right = Math.Max(right, x + 1);
                    first = Math.Min(first, y);
                    last = Math.Max(last, y + 1);
                    full += r >= 250 && g >= 250 && b >= 250 ? 1 : 0;
                }
            }
        }
        return (left, right, first, last, full);
    }

    /// <summary>
    /// Rects and TextLine are in screen pixels; Scale turns canvas units into those pixels, and
    /// TextPixels is the font size already scaled.
    /// </summary>
    private sealed record Layout(Dictionary<string, UIRectangle> Rects, float Scale, UITextLine TextLine, float TextPixels)
    {
        public UIRectangle this[string name] => Rects[name];
    }
}
