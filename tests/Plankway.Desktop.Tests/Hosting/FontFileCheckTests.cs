/*
 * Spoils the shipped font in memory and checks that FontFileCheck gives a fitting reason for each
 * damage and none for the whole file. The Damage table pairs a name with a fragment of the
 * expected message and a function that makes the bad bytes; the theory receives only the name and
 * looks the rest up. Two further tests write a truncated font to disk, to see that the file is
 * named by TryRead and by the validate command.
 */
using System.Buffers.Binary;
using Plankway.Desktop.CommandLine;
using Plankway.Desktop.Hosting;

namespace Plankway.Desktop.Tests.Hosting;

/// <summary>Fonts are looked over before raylib's rasteriser sees them: it would crash the process on a bad one.</summary>
public sealed class FontFileCheckTests
{
    /// <summary>
    /// Shared by the tests of the class, so a damage must clone or slice these bytes and never
    /// write into them.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(ShippedFontPath());

    /// <summary>
    /// A property, not a field, because static fields are initialised in textual order: a field
    /// here would read Damage while it is still null.
    /// </summary>
    public static TheoryData<string> Damages => new(Damage.Keys);

    // Each damage is a copy of the shipped font spoilt in one way a real file gets spoilt.
    private static readonly Dictionary<string, (string Says, Func<byte[], byte[]> Spoil)> Damage = new()
    {
        ["empty"] = ("too short", _ => []),
        ["header only"] = ("too short", f => f[..11]),
        ["cut inside the table directory"] = ("table directory", f => f[..100]),
        ["cut at a fifth"] = ("cut short", f => f[..(f.Length / 5)]),
        ["one byte short"] = ("cut short", f => f[..^1]),
        ["text file renamed"] = ("does not start like", _ => "this is not a font, it is a note about one"u8.ToArray()),
        ["seeded garbage"] = ("does not start like", f =>
        {
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            var garbage = new byte[f.Length];
            new Random(15).NextBytes(garbage);
            return garbage;
        }),
        ["garbage after a good header"] = ("table", f =>
        {
            // The first 12 bytes hold the signature and table count. Keeping them carries the
            // check past the header and into a directory of random records.
            var copy = (byte[])f.Clone();
            new Random(16).NextBytes(copy.AsSpan(12));
            return copy;
        }),
        ["table offset far past the end"] = ("'glyf'", f => WithTableField(f, "glyf", 8, 0x7FFFFFF0)),
        ["table length far past the end"] = ("'cmap'", f => WithTableField(f, "cmap", 12, 0xFFFFFFF0)),
        ["glyph locations past the glyph table"] = ("outside the glyf table", f =>
        {
            var copy = (byte[])f.Clone();
            // Entry 10 is spoilt for both loca formats: short entries take 2 bytes, so it lies at
            // 20, and long ones take 4, so it lies at 40.
            var loca = TableOffset(copy, "loca");
            // Long or short offsets: the last one either way.
            BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(loca + 20), 0xFFFF);
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(loca + 40), 0x7FFFFFFF);
            return copy;
        }),
        ["no table at all"] = ("0 tables", f =>
        {
            var copy = (byte[])f.Clone();
            // The 16-bit table count sits at byte 4, after the 4-byte signature.
            BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(4), 0);
            return copy;
        }),
    };

    [Fact]
    public void The_shipped_font_passes() => Assert.Null(FontFileCheck.Problem(Shipped));

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_a_reason(string damage)
    {
        var (says, spoil) = Damage[damage];

        // Spoil works on the shared array and hands back a different one, so the order of the
        // cases does not matter.
        var problem = FontFileCheck.Problem(spoil(Shipped));

        Assert.NotNull(problem);
        Assert.Contains(says, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_a_bad_font_names_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("Broken.ttf");
        File.WriteAllBytes(path, Shipped[..30000]);

        Assert.Null(FontFileCheck.TryRead(path, out var problem));
        Assert.Contains(path, problem, StringComparison.Ordinal);
        // The whole font must still be read, or a TryRead that refuses everything would pass.
        Assert.NotNull(FontFileCheck.TryRead(ShippedFontPath(), out _));
    }

    [Fact]
    public void Validate_finds_a_truncated_font_in_a_copy_of_the_content()
    {
        using var folder = new TempFolder();
        var fonts = Directory.CreateDirectory(folder.File("content/Fonts")).FullName;
        // A sound JSON file beside the font, so that the font is what validation has to complain
        // about.
        File.WriteAllText(folder.File("content/Thing.json"), """{ "name": "Thing" }""");
        File.WriteAllBytes(Path.Combine(fonts, "Comfortaa-Bold.ttf"), Shipped[..30000]);
        var output = new StringWriter();

        var code = ValidateCommand.Run(new HostOptions { ContentDir = folder.File("content") }, output, new StringWriter());

        Assert.Equal(ExitCodes.ContentErrors, code);
        // StartsWith makes the font the first thing reported, by its path relative to the content
        // folder and with a forward slash.
        Assert.StartsWith("Fonts/Comfortaa-Bold.ttf: $: not a usable font", output.ToString(), StringComparison.Ordinal);
    }

    private static string ShippedFontPath()
    {
        var content = ContentFolder.Resolve(null, out var problem) ?? throw new InvalidOperationException(problem);
        return Path.Combine(content, "Fonts", "Comfortaa-Bold.ttf");
    }

    /// <summary>
    /// Finds the directory record, not the table itself. Records are 16 bytes each after the
    /// 12-byte header, so the fourth one (i = 3) starts at 60. A missing tag throws, as the damage
    /// could not be made.
    /// </summary>
    private static int TableRecord(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + i * 16, 4) == tag)
            {
                return 12 + i * 16;
            }
        }
        throw new InvalidOperationException($"the shipped font has no {tag} table");
    }

    /// <summary>
    /// A record is tag, checksum, offset, length, 4 bytes each, big-endian; the offset at +8 counts
    /// from the start of the file.
    /// </summary>
    private static int TableOffset(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(TableRecord(font, tag) + 8));

    /// <summary>
    /// The field is a byte position inside the record: 8 for the table's offset, 12 for its length.
    /// The edit is made on a clone, so the font passed in stays whole.
    /// </summary>
    private static byte[] WithTableField(byte[] font, string tag, int field, uint value)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(TableRecord(copy, tag) + field), value);
        return copy;
    }
}
