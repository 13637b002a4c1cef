using System.Buffers.Binary;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Looks a TrueType or OpenType file over before the native font loader sees it. That loader trusts the
/// file's table offsets, so a cut-off or damaged file would make it read past the end and crash; here
/// every table must lie inside the file and the tables a font needs must be there.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>The largest font file taken, in bytes; the interface's fonts are a few hundred kilobytes.</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>What is wrong with the font file's bytes, or null when they can be handed to the loader.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short to be a font";
        if (data.Length > MaxBytes) return "too large to be an interface font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == Tag("ttcf")) return "a font collection, which the loader does not take";
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO")) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0) return "a font without tables";
        if (12L + 16L * tables > data.Length) return "cut off inside its table directory";
        var found = new Dictionary<uint, (uint Offset, uint Length)>();
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > data.Length) return $"cut off: its '{Name(tag)}' table lies beyond the end of the file";
            found.TryAdd(tag, (offset, length));
        }
        foreach (var name in Needed)
        {
            if (!found.ContainsKey(Tag(name))) return $"missing its '{name}' table";
        }
        bool outlines = (found.ContainsKey(Tag("glyf")) && found.ContainsKey(Tag("loca"))) || found.ContainsKey(Tag("CFF "));
        if (!outlines) return "missing its glyph outlines";
        var head = found[Tag("head")];
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(data[((int)head.Offset + 12)..]) != 0x5F0F3CF5) return "damaged (a bad 'head' table)";
        var maxp = found[Tag("maxp")];
        if (maxp.Length < 6 || BinaryPrimitives.ReadUInt16BigEndian(data[((int)maxp.Offset + 4)..]) == 0) return "damaged (no glyphs)";
        return null;
    }

    private static uint Tag(string name) => (uint)name[0] << 24 | (uint)name[1] << 16 | (uint)name[2] << 8 | name[3];

    private static string Name(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }
}
