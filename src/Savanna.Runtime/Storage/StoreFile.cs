/*
 * Turns the store's dictionary into the bytes of its file and back, and predicts the size of that
 * file without building it. `KeyValueStore.Save` writes what `Encode` returns, and its read path
 * hands the raw bytes to `TryDecode`, which checks the framing, text, header and checksum before
 * `ParseEntry` looks at a single record. `KeyValueStore.Set` relies on `EntryBytes` to keep a
 * running size. The class holds no mutable state. A change to how a record is written has to be
 * made in the encoder, the size count and the parser together.
 */
using System.Globalization;
using System.Text;

namespace Savanna.Runtime.Storage;

/// <summary>
/// The store's file format, UTF-8 text, one record per line ending in '\n':
/// <code>
/// savanna-store 1
/// i&lt;TAB&gt;key&lt;TAB&gt;-12              32-bit int, decimal
/// f&lt;TAB&gt;key&lt;TAB&gt;3DCCCCCD         32-bit float as its 8 hex-digit bit pattern (exact, NaN payloads too)
/// s&lt;TAB&gt;key&lt;TAB&gt;text
/// end&lt;TAB&gt;0123456789ABCDEF      FNV-1a 64 of every byte before this line
/// </code>
/// Keys and strings escape \\ \t \n \r, and write other control characters and lone surrogates as
/// \uXXXX, so any .NET string survives. Entries are sorted by key so equal stores give equal files.
/// The closing checksum makes a cut-off or altered file fail to load rather than load wrong values.
/// </summary>
internal static class StoreFile
{
    /// <summary>
    /// Compared whole on reading, so any other text here turns existing files away. Its 15
    /// characters plus the line break are the 16 in `EmptyFileBytes`; the 21 is the tag (4), 16 hex
    /// digits and a line break.
    /// </summary>
    public const string Header = "savanna-store 1";
    private const string EndTag = "end\t";
    /// <summary>
    /// The standard 64-bit FNV-1a parameters; with other values the files already on disk would
    /// fail their checksum.
    /// </summary>
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>
    /// Strict so that malformed bytes throw and the file is rejected, instead of being silently
    /// replaced by U+FFFD.
    /// </summary>
    private static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(IReadOnlyDictionary<string, StoredValue> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (var key in values.Keys) keys[n++] = key;
        // Dictionary order depends on the history of inserts and culture order on the machine;
        // ordinal order depends on the keys alone.
        Array.Sort(keys, StringComparer.Ordinal);

        var sb = new StringBuilder(64 + 32 * keys.Length);
        sb.Append(Header).Append('\n');
        foreach (var key in keys)
        {
            var v = values[key];
            switch (v.Kind)
            {
                case StoredKind.Int:
                    sb.Append("i\t");
                    AppendEscaped(sb, key);
                    sb.Append('\t').Append(v.Bits.ToString(CultureInfo.InvariantCulture));
                    break;
                case StoredKind.Float:
                    sb.Append("f\t");
                    AppendEscaped(sb, key);
                    // The bits are held as an int, and X8 prints a negative one as its two's
                    // complement: -1.0f is written as BF800000.
                    sb.Append('\t').Append(v.Bits.ToString("X8", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append("s\t");
                    AppendEscaped(sb, key);
                    sb.Append('\t');
                    AppendEscaped(sb, v.Text ?? "");
                    break;
            }
            sb.Append('\n');
        }
        string body = sb.ToString();
        int bodyLength = Utf8Strict.GetByteCount(body);
        // The 17 covers the 16 checksum digits and the closing line break.
        var bytes = new byte[bodyLength + EndTag.Length + 17];
        Utf8Strict.GetBytes(body, bytes);
        // Summed over the encoded bytes, not the characters, because the reader checks the raw
        // bytes before it trusts any record.
        ulong sum = Checksum(bytes.AsSpan(0, bodyLength));
        Encoding.ASCII.GetBytes(EndTag + sum.ToString("X16", CultureInfo.InvariantCulture) + "\n", bytes.AsSpan(bodyLength));
        return bytes;
    }

    /// <summary>Bytes of a file that holds no entry: the header line and the checksum line.</summary>
    public const int EmptyFileBytes = 16 + 21;

    /// <summary>Bytes one entry adds to the file, its line break included; what <see cref="Encode"/> writes for it.</summary>
    public static long EntryBytes(string key, StoredValue value)
    {
        // Tag and tab, key, tab, line break. Key "a" with int -12 gives 2 + 1 + 1 + 1 = 5, plus 3
        // for the value: 8 bytes. An error here would let the store's running size drift from the
        // real file and blur its size limit.
        long n = 2 + EscapedBytes(key) + 1 + 1;
        return n + value.Kind switch
        {
            StoredKind.Int => IntDigits(value.Bits),
            StoredKind.Float => 8,
            _ => EscapedBytes(value.Text ?? ""),
        };
    }

    /// <summary>The size of the file <see cref="Encode"/> makes of these values, without making it.</summary>
    public static long EncodedBytes(IReadOnlyDictionary<string, StoredValue> values)
    {
        long n = EmptyFileBytes;
        foreach (var (key, value) in values) n += EntryBytes(key, value);
        return n;
    }

    private static int IntDigits(int value)
    {
        // Widened first because `Math.Abs` throws on int.MinValue, which counts here as 11: ten
        // digits and the sign.
        long v = value;
        int n = v < 0 ? 2 : 1;
        for (v = Math.Abs(v); v >= 10; v /= 10) n++;
        return n;
    }

    // Mirrors AppendEscaped, counted in UTF-8 bytes.
    private static long EscapedBytes(string s)
    {
        long n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c is '\\' or '\t' or '\n' or '\r') n += 2;
            else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                // A valid pair is one code point of four UTF-8 bytes, so both chars are consumed
                // together.
                n += 4;
                i++;
            }
            else if (c < ' ' || char.IsSurrogate(c)) n += 6;
            else n += c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
        }
        return n;
    }

    /// <summary>Reads a whole file; null when it is well formed, otherwise what is wrong with it.</summary>
    public static string? TryDecode(ReadOnlySpan<byte> bytes, out Dictionary<string, StoredValue> values)
    {
        // Filled as records are parsed, so after a failure it may hold some of them; use it only
        // when the result is null.
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (bytes.Length == 0) return "empty";
        if (bytes[^1] != (byte)'\n') return "cut off";
        // Line breaks inside keys and strings are escaped, so the last raw one before the final
        // byte ends the body. A file of one line gives 0 and is refused below.
        int endStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        var body = bytes[..endStart];
        var endLine = bytes[endStart..^1];
        if (endStart == 0 || !endLine.StartsWith("end\t"u8)) return "cut off";

        string text;
        try
        {
            text = Utf8Strict.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }
        // The body ends in a line break; dropping it avoids an empty last record, which would fail
        // as "no key".
        var lines = text.AsSpan(0, text.Length - 1);
        int firstBreak = lines.IndexOf('\n');
        var header = firstBreak < 0 ? lines : lines[..firstBreak];
        if (!header.SequenceEqual(Header)) return "unknown header";

        // Parsing alone would accept fewer digits, such as "FF", hence the separate length test.
        if (!ulong.TryParse(endLine[EndTag.Length..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong stored)
            || endLine.Length != EndTag.Length + 16)
        {
            return "bad checksum line";
        }
        if (stored != Checksum(body)) return "checksum mismatch";

        int lineNo = 1;
        var rest = firstBreak < 0 ? ReadOnlySpan<char>.Empty : lines[(firstBreak + 1)..];
        while (firstBreak >= 0)
        {
            lineNo++;
            int br = rest.IndexOf('\n');
            var line = br < 0 ? rest : rest[..br];
            string? problem = ParseEntry(line, values);
            if (problem != null) return $"line {lineNo}: {problem}";
            if (br < 0) break;
            rest = rest[(br + 1)..];
        }
        return null;
    }

    private static string? ParseEntry(ReadOnlySpan<char> line, Dictionary<string, StoredValue> values)
    {
        int t1 = line.IndexOf('\t');
        if (t1 < 0) return "no key";
        int t2 = line[(t1 + 1)..].IndexOf('\t');
        if (t2 < 0) return "no value";
        // The second search ran on a slice, so its index is rebased. For i, tab, a, tab, -12: t1
        // is 1, the slice gives 1, and t2 becomes 3.
        t2 += t1 + 1;
        var tag = line[..t1];
        var rawValue = line[(t2 + 1)..];
        if (rawValue.Contains('\t')) return "extra field";
        string? key = Unescape(line[(t1 + 1)..t2]);
        if (key == null) return "bad escape in key";

        StoredValue value;
        if (tag.SequenceEqual("i"))
        {
            if (!int.TryParse(rawValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return "bad int";
            value = StoredValue.Of(i);
        }
        else if (tag.SequenceEqual("f"))
        {
            if (rawValue.Length != 8 || !uint.TryParse(rawValue, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            {
                return "bad float";
            }
            // Built from the bits without passing through a float, which keeps NaN payloads;
            // patterns from 80000000 up wrap to negative ints.
            value = new StoredValue(StoredKind.Float, unchecked((int)bits), null);
        }
        else if (tag.SequenceEqual("s"))
        {
            string? s = Unescape(rawValue);
            if (s == null) return "bad escape in string";
            value = StoredValue.Of(s);
        }
        else
        {
            return "unknown type";
        }
        if (!values.TryAdd(key, value)) return "key twice";
        return null;
    }

    /// <summary>
    /// Leaves no raw tab or line break in the output, which is what lets the reader split on them.
    /// A lone surrogate must be escaped too, or the strict encoder would throw during a save.
    /// </summary>
    private static void AppendEscaped(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        sb.Append(c).Append(s[++i]);
                    }
                    else if (c < ' ' || char.IsSurrogate(c))
                    {
                        sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Null means a malformed escape; an empty string is a valid result.
    /// </summary>
    private static string? Unescape(ReadOnlySpan<char> s)
    {
        int slash = s.IndexOf('\\');
        if (slash < 0) return s.ToString();
        var sb = new StringBuilder(s.Length);
        sb.Append(s[..slash]);
        for (int i = slash; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length
                        || !ushort.TryParse(s.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                    {
                        return null;
                    }
                    sb.Append((char)code);
                    // Stops on the last digit; the loop's own increment steps past it.
                    i += 4;
                    break;
                default:
                    return null;
            }
        }
        return sb.ToString();
    }

    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = FnvOffset;
        foreach (byte b in bytes)
        {
            h ^= b;
            // The product is meant to wrap modulo 2^64. XOR comes before the multiplication, and
            // swapping them gives a different hash.
            h *= FnvPrime;
        }
        return h;
    }
}
