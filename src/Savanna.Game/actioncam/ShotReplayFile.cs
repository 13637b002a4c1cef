/*
 * Turns a ShotReplay into a self-contained byte array and back; it does no disk access itself.
 * Encode appends the fields through Writer and closes with a checksum, while TryDecode checks
 * size, marker, version and checksum before it pulls the same fields, in the same order, through
 * Reader. The layout holds no field tags or offsets, so the two methods must be changed together,
 * and a changed layout needs a new Version. Reader notes trouble in flags instead of throwing, and
 * TryDecode turns those flags into the text it returns.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Savanna.Game.actioncam;

/// <summary>
/// The file of one replay, little-endian binary: the bytes "SVSH", a 16-bit version, the shot's details
/// (gun, mode, level, animal, distance, date, wind), the parts' names and parents, the samples, and last
/// an FNV-1a 64 checksum of every byte before it, so a cut-off or altered file fails to load rather
/// than play wrong. Part rotations are kept to 1/32767; everything else as 32-bit floats, so a bullet's
/// path comes back exactly. A full replay stays under <see cref="MaxBytes"/>.
/// </summary>
public static class ShotReplayFile
{
    /// <summary>The layout written today; a file of a later one is skipped.</summary>
    public const ushort Version = 1;

    /// <summary>No replay file is larger; a larger file is not even read.</summary>
    public const int MaxBytes = 256 * 1024;

    private static ReadOnlySpan<byte> Magic => "SVSH"u8;

    /// <summary>
    /// Adds up to 113 bytes a sample: time, time scale, bullet, one flag byte, two views of
    /// position, rotation and field of view, then the animal's position and rotation. With 48 parts
    /// of 20 bytes, 240 samples take 240 * 1073 = 257520 of the 262144 bytes in MaxBytes, so
    /// raising either limit means raising MaxBytes too.
    /// </summary>
    private const int SampleBytes = 4 + 4 + 12 + 1 + (12 + 16 + 4) * 2 + 12 + 16;
    private const int PartBytes = 12 + 8;

    /// <summary>The bytes of <paramref name="r"/>'s file.</summary>
    public static byte[] Encode(ShotReplay r)
    {
        // Only a starting capacity, meant to spare the buffer from growing; Writer enlarges it
        // when the estimate is too low.
        var w = new Writer(64 + 4 * ShotReplay.MaxName + r.PartCount * (ShotReplay.MaxName + 8) + r.Count * (SampleBytes + r.PartCount * PartBytes));
        w.Bytes(Magic);
        w.U16(Version);
        w.I32(r.Id);
        w.I32(r.Gun);
        w.I32(r.Mode);
        w.I32(r.Level);
        w.Text(r.Animal);
        w.F32(r.Distance);
        w.I64(r.Date);
        w.V3(r.Wind);
        w.I32(r.PartCount);
        for (int p = 0; p < r.PartCount; p++)
        {
            w.Text(r.PartNames[p]);
            w.I32(r.PartParents[p]);
        }
        w.I32(r.Count);
        for (int i = 0; i < r.Count; i++)
        {
            w.F32(r.Time[i]);
            w.F32(r.TimeScale[i]);
            w.V3(r.Bullet[i]);
            // Three booleans share a byte: a sample with the bullet shown and the animal dead, but
            // the camera off, writes 1 | 4 = 5.
            w.U8((byte)((r.BulletShown[i] ? 1 : 0) | (r.CameraOn[i] ? 2 : 0) | (r.Dead[i] ? 4 : 0)));
            w.V3(r.EyePosition[i]);
            w.Q(r.EyeRotation[i]);
            w.F32(r.EyeFov[i]);
            w.V3(r.CameraPosition[i]);
            w.Q(r.CameraRotation[i]);
            w.F32(r.CameraFov[i]);
            w.V3(r.AnimalPosition[i]);
            w.Q(r.AnimalRotation[i]);
            // In memory each sample owns MaxParts slots, but the file holds just the PartCount
            // used ones. Part 3 of sample 2 sits at 2 * 48 + 3 = 99.
            int at = i * ShotReplay.MaxParts;
            for (int p = 0; p < r.PartCount; p++)
            {
                w.V3(r.PartPosition[at + p]);
                w.SmallQ(r.PartRotation[at + p]);
            }
        }
        // The checksum is computed before its own eight bytes are appended, so it covers the
        // marker, the version and all the fields.
        w.U64(Checksum(w.Written));
        return w.Written.ToArray();
    }

    /// <summary>Reads a replay file into <paramref name="into"/>; null when it loaded, otherwise what is wrong with it.</summary>
    public static string? TryDecode(ReadOnlySpan<byte> bytes, ShotReplay into)
    {
        if (bytes.Length > MaxBytes) return "larger than " + (MaxBytes / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture) + " KB";
        // The least length, 4 + 2 + 8 = 14 bytes, is what makes the slices for version and
        // checksum below valid.
        if (bytes.Length < Magic.Length + 2 + 8 || !bytes[..Magic.Length].SequenceEqual(Magic)) return "not a replay file";
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        // Tested before the checksum, so a file with a higher version number is reported as newer
        // and not as damaged.
        if (version > Version) return "made by a newer version (" + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        if (version == 0) return "version 0";
        var body = bytes[..^8];
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]) != Checksum(body)) return "damaged or cut short (checksum)";

        var r = new Reader(body[(Magic.Length + 2)..]);
        // From here on the target is overwritten, and Count stays 0 until all checks have passed.
        // After a failure it may hold part of the file's details, but no samples.
        into.Clear();
        into.Id = r.I32();
        into.Gun = r.I32();
        into.Mode = r.I32();
        into.Level = r.I32();
        into.Animal = r.Text();
        into.Distance = r.F32();
        into.Date = r.I64();
        into.Wind = r.V3();
        int parts = r.I32();
        if (r.Failed || parts < 0 || parts > ShotReplay.MaxParts) return "bad part count";
        for (int p = 0; p < parts; p++)
        {
            into.PartNames[p] = r.Text();
            into.PartParents[p] = r.I32();
            // A parent must come before its child, the order in which ShotRecorder numbers parts.
            // Part 0 can only have -1, and part 3 can have -1 to 2, which rules out cycles and
            // indexes past the parts read so far.
            if (into.PartParents[p] < -1 || into.PartParents[p] >= p) return "bad part parent";
        }
        into.PartCount = parts;
        int count = r.I32();
        // A failed read yields 0, which would pass as an empty replay without the Failed test. The
        // upper bound keeps the loop inside the fixed arrays.
        if (r.Failed || count < 0 || count > ShotReplay.MaxSamples) return "bad sample count";
        for (int i = 0; i < count; i++)
        {
            into.Time[i] = r.F32();
            into.TimeScale[i] = r.F32();
            into.Bullet[i] = r.V3();
            byte flags = r.U8();
            into.BulletShown[i] = (flags & 1) != 0;
            into.CameraOn[i] = (flags & 2) != 0;
            into.Dead[i] = (flags & 4) != 0;
            into.EyePosition[i] = r.V3();
            into.EyeRotation[i] = r.Q();
            into.EyeFov[i] = r.F32();
            into.CameraPosition[i] = r.V3();
            into.CameraRotation[i] = r.Q();
            into.CameraFov[i] = r.F32();
            into.AnimalPosition[i] = r.V3();
            into.AnimalRotation[i] = r.Q();
            int at = i * ShotReplay.MaxParts;
            for (int p = 0; p < parts; p++)
            {
                into.PartPosition[at + p] = r.V3();
                into.PartRotation[at + p] = r.SmallQ();
            }
            if (r.Failed) return "cut short";
            // ShotReplay.SampleAt searches the times by halving, which needs them never to fall;
            // equal neighbours are allowed.
            if (i > 0 && !(into.Time[i] >= into.Time[i - 1])) return "samples out of order";
        }
        if (r.Failed) return "cut short";
        if (!r.AtEnd) return "trailing bytes";
        if (r.NotFinite) return "a value that is not a number";
        into.Count = count;
        return null;
    }

    /// <summary>FNV-1a 64 of the bytes.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        // The standard FNV-1a start value, also the result for empty input. The product is taken
        // modulo 2^64, so its overflow is part of the algorithm; changing either constant makes
        // existing files fail their check.
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    private sealed class Writer(int capacity)
    {
        private byte[] _buffer = new byte[Math.Max(64, capacity)];
        private int _length;

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        /// <summary>
        /// Reserves the next n bytes, at least doubling the buffer when it is full. Growing moves
        /// the data to a new array, so a returned span must be filled before the next call.
        /// </summary>
        private Span<byte> Take(int n)
        {
            if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
            var span = _buffer.AsSpan(_length, n);
            _length += n;
            return span;
        }

        public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));

        public void U8(byte v) => Take(1)[0] = v;

        public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);

        public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);

        public void I64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);

        public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

        public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

        public void V3(Vector3 v)
        {
            F32(v.X);
            F32(v.Y);
            F32(v.Z);
        }

        public void Q(Quaternion q)
        {
            F32(q.X);
            F32(q.Y);
            F32(q.Z);
            F32(q.W);
        }

        /// <summary>
        /// Stores a rotation in 8 bytes instead of 16. Normalizing brings each component into -1 to
        /// 1; an all-zero quaternion becomes NaN there and is written as the identity.
        /// </summary>
        public void SmallQ(Quaternion q)
        {
            q = Quaternion.Normalize(q);
            if (!float.IsFinite(q.W)) q = Quaternion.Identity;
            Short(q.X);
            Short(q.Y);
            Short(q.Z);
            Short(q.W);
        }

        /// <summary>
        /// Scales -1 to 1 onto -32767 to 32767, so 0.5 becomes 16384. The clamp absorbs rounding
        /// just past 1, which would otherwise overflow the short.
        /// </summary>
        private void Short(float f) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), (short)MathF.Round(Math.Clamp(f, -1f, 1f) * 32767f));

        /// <summary>
        /// The prefix counts UTF-8 bytes, not characters. Text is cut to 64 chars and then to 128
        /// bytes, the same limit Reader.Text enforces.
        /// </summary>
        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s.Length > ShotReplay.MaxName ? s[..ShotReplay.MaxName] : s);
            int n = Math.Min(bytes.Length, ShotReplay.MaxName * 2);
            U16((ushort)n);
            Bytes(bytes.AsSpan(0, n));
        }
    }

    /// <summary>
    /// Holds a moving position and sticky flags, so it must be used as one variable; a copy would
    /// advance on its own.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public bool Failed { get; private set; }

        public bool NotFinite { get; private set; }

        public readonly bool AtEnd => _at == _bytes.Length;

        /// <summary>
        /// Once a read runs past the end, Failed stays set and later calls return an empty span
        /// without advancing. The typed reads then give zeros, which lets TryDecode test Failed at
        /// chosen points and not after each field.
        /// </summary>
        private ReadOnlySpan<byte> Take(int n)
        {
            if (Failed || _at + n > _bytes.Length)
            {
                Failed = true;
                return ReadOnlySpan<byte>.Empty;
            }
            var span = _bytes.Slice(_at, n);
            _at += n;
            return span;
        }

        public byte U8()
        {
            var s = Take(1);
            return s.Length == 1 ? s[0] : (byte)0;
        }

        public int I32()
        {
            var s = Take(4);
            return s.Length == 4 ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
        }

        public long I64()
        {
            var s = Take(8);
            return s.Length == 8 ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;
        }

        /// <summary>
        /// A NaN or infinity becomes 0 and sets NotFinite, but its four bytes are still consumed,
        /// so the fields after it stay aligned.
        /// </summary>
        public float F32()
        {
            var s = Take(4);
            float f = s.Length == 4 ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;
            if (!float.IsFinite(f))
            {
                NotFinite = true;
                return 0f;
            }
            return f;
        }

        /// <summary>
        /// Arguments are evaluated left to right, which matches the X, Y, Z order of the writer;
        /// the same holds for Q.
        /// </summary>
        public Vector3 V3() => new(F32(), F32(), F32());

        public Quaternion Q() => new(F32(), F32(), F32(), F32());

        /// <summary>
        /// Normalizes again because rounding to 16 bits leaves the length slightly off 1. Four
        /// zeros, as after a failed read, give the identity and avoid a division by zero.
        /// </summary>
        public Quaternion SmallQ()
        {
            float x = Short(), y = Short(), z = Short(), w = Short();
            var q = new Quaternion(x, y, z, w);
            return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }

        private float Short()
        {
            var s = Take(2);
            return s.Length == 2 ? BinaryPrimitives.ReadInt16LittleEndian(s) / 32767f : 0f;
        }

        public string Text()
        {
            var n = Take(2);
            int len = n.Length == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(n) : 0;
            if (len > ShotReplay.MaxName * 2)
            {
                Failed = true;
                return "";
            }
            var s = Take(len);
            // An empty span can mean an empty string or a failed read, but both give empty text;
            // Failed tells the caller which it was.
            return Failed ? "" : Encoding.UTF8.GetString(s);
        }
    }
}
