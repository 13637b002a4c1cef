/*
 * Builds a tiny font in memory, damages it in one way per row and checks what
 * FontFileCheck.Problem answers. Font lays out the bytes, Files pairs each case with the expected
 * complaint, and the theory compares the two. A last test reads up to three real files listed by
 * FontAtlas, so the check must also accept fonts that were not made here.
 */
using System.Buffers.Binary;
using System.Text;
using Savanna.Desktop.Ui;

namespace Savanna.Desktop.Tests;

public sealed class FontFileCheckTests
{
    /// <summary>The smallest font the check takes: a table directory and the tables a font needs.</summary>
    private static byte[] Font(string version = "\0\u0001\0\0", string[]? without = null, int headMagic = 0x5F0F3CF5, int glyphs = 3)
    {
        // Alphabetical order puts 'maxp' last, so it is the table a file one byte short cuts into.
        var tables = new[] { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" }.Where(t => without?.Contains(t) != true).ToArray();
        var sizes = tables.Select(t => t == "head" ? 54 : 8).ToArray();
        // Table data starts after the 12-byte header and a 16-byte record per table: seven tables
        // give 124, and their 102 bytes of data make 226 in all.
        int offset = 12 + 16 * tables.Length;
        var bytes = new byte[offset + sizes.Sum()];
        Encoding.Latin1.GetBytes(version, bytes);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            var record = bytes.AsSpan(12 + 16 * i);
            Encoding.ASCII.GetBytes(tables[i], record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)sizes[i]);
            if (tables[i] == "head") BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(offset + 12), headMagic);
            if (tables[i] == "maxp") BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(offset + 4), (ushort)glyphs);
            offset += sizes[i];
        }
        return bytes;
    }

    public static TheoryData<string, byte[], string?> Files()
    {
        // Two rows below cut this font short; 40 bytes end inside the second record, which covers
        // bytes 28 to 43.
        var font = Font();
        return new()
        {
            { "a whole font", font, null },
            { "an OpenType font", Font("OTTO", without: ["glyf", "loca"]), "missing its glyph outlines" },
            { "empty", [], "too short to be a font" },
            { "cut off in its tables", font[..(font.Length - 1)], "its 'maxp' table lies beyond the end of the file" },
            { "cut off in its directory", font[..40], "cut off inside its table directory" },
            { "not a font", Encoding.ASCII.GetBytes("<html>not found</html>"), "not a TrueType or OpenType font" },
            { "a collection", Font("ttcf"), "a font collection" },
            { "without cmap", Font(without: ["cmap"]), "missing its 'cmap' table" },
            { "a bad head", Font(headMagic: 0), "a bad 'head' table" },
            { "no glyphs", Font(glyphs: 0), "no glyphs" },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Damaged_font_files_are_refused_before_the_native_loader_sees_them(string file, byte[] bytes, string? problem)
    {
        var found = FontFileCheck.Problem(bytes);
        // A null problem means the font must pass; otherwise the text is a fragment the answer
        // must contain.
        if (problem is null) Assert.True(found is null, file + ": " + found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void The_system_fonts_the_interface_would_use_pass()
    {
        foreach (var path in FontAtlas.FontFiles().Take(3)) Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(path)));
    }
}
