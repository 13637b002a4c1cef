using System.Numerics;
using Raylib_cs;
using Savanna.Runtime;
using RaylibColor = Raylib_cs.Color;
using RuntimeTexture = Savanna.Runtime.Rendering.Texture2D;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Large pictures drawn bigger than their texture (the menu's title picture, the scope's lens) made once
/// at the size they are drawn: the software rasterizer then copies texel for texel instead of filtering
/// a magnified, mipmapped picture over most of the screen every frame. The copy is made with blending
/// off, so it holds the filtered texels themselves, and it is drawn with the widget's tint and blending
/// as the picture was: the same pixels, to within a step of rounding. The blocks of the copy that are
/// opaque in every pixel (the lens's black surround, a painted picture) are drawn with blending off, as
/// blending an opaque texel gives back that texel, and its black blocks not at all where the frame is
/// still the black it was cleared to.
/// </summary>
internal sealed unsafe class ScaledPictures : IDisposable
{
    /// <summary>Drawn area, in pixels, from which a magnified picture is worth a copy of its own.</summary>
    public const float MinArea = 256f * 256f;

    /// <summary>Frames a copy nobody draws is kept.</summary>
    private const long KeepFrames = 240;

    /// <summary>A copy that must be made again within this many frames of the last is not made for as long.</summary>
    private const long ChurnFrames = 30;

    private readonly Dictionary<RuntimeTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RuntimeTexture> _stale = new();
    private readonly List<int> _open = new();
    private long _frame;

    /// <summary>Pixels of black left out since the caller last set it to 0.</summary>
    public long BlackLeftOut { get; set; }

    /// <summary>Pictures drawn from their copies since the caller last set it to 0.</summary>
    public int DrawnFromCopies { get; set; }

    /// <summary>Copies held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Copies made since the start; a copy is made again only when its picture, size or place within a pixel changes.</summary>
    public int Made { get; private set; }

    public void BeginFrame(long frame) => _frame = frame;

    /// <summary>
    /// Whether a picture drawn whole into <paramref name="dst"/> goes through a copy: drawn at least at its
    /// size along both axes and large enough on screen for the copy to pay.
    /// </summary>
    public static bool Wanted(Rect dst, int width, int height) =>
        dst.Width >= width && dst.Height >= height && dst.Width * dst.Height >= MinArea && dst.Width <= 8192f && dst.Height <= 8192f;

    /// <summary>
    /// The place of a draw on the copy's pixel grid: the whole-pixel corner it is drawn at, the copy's size
    /// in pixels and where the picture sits inside it (the part of a pixel the rectangle starts into).
    /// </summary>
    public static (int X, int Y, int Width, int Height, Vector2 Offset) Grid(Rect dst)
    {
        int x = (int)MathF.Floor(dst.X), y = (int)MathF.Floor(dst.Y);
        var offset = new Vector2(dst.X - x, dst.Y - y);
        int w = (int)MathF.Ceiling(offset.X + dst.Width), h = (int)MathF.Ceiling(offset.Y + dst.Height);
        return (x, y, w, h, offset);
    }

    /// <summary>
    /// Draws <paramref name="picture"/> (uploaded as <paramref name="texture"/>) into <paramref name="dst"/>
    /// from its copy at that size; false when the caller should draw it itself: a picture whose size or
    /// place keeps changing (a zoom, a slide) would be copied every frame for nothing.
    /// </summary>
    /// <remarks>
    /// The interface's blend state is <paramref name="opaque"/>: the copy's opaque blocks go without blending
    /// when <paramref name="mayDrawOpaque"/> (the draw blends normally) and the tint is opaque.
    /// </remarks>
    public bool Draw(RuntimeTexture picture, Texture2D texture, Rect dst, RaylibColor tint, OpaqueDraws opaque, bool mayDrawOpaque, BlackScreen black)
    {
        var (x, y, w, h, offset) = Grid(dst);
        if (!_entries.TryGetValue(picture, out var e))
        {
            e = new Entry();
            _entries[picture] = e;
        }
        e.LastUsed = _frame;
        if (!e.Holds(picture.Version, texture.Id, w, h, offset, dst))
        {
            if (_frame < e.DirectUntil) return false;
            if (e.Target.Id != 0 && _frame - e.MadeAt < ChurnFrames)
            {
                // Changing again soon after the last copy: drawn directly for a while.
                e.DirectUntil = _frame + ChurnFrames;
                return false;
            }
            Make(e, picture, texture, w, h, offset, dst);
        }
        DrawnFromCopies++;
        // Only the parts that show: a lens clear in the middle has nothing to blend there.
        if (mayDrawOpaque && tint.A == 255 && (e.Opaque.Count > 0 || e.Black.Count > 0))
        {
            NeededBlack(e, black, x, y);
            // The opaque parts and the black still needed, in as few and as large rectangles as they make:
            // the rasterizer shades a tile a rectangle covers whole faster than the same pixels in strips.
            Cover(e.Opaque, e.BlackDrawn, _open, e.Covered);
            opaque.Opaque();
            // A white tint gives back the texel itself: the copy shader reads it and does nothing else. The
            // software rasterizer blends such a plain read far faster than the default shader's product, so
            // the blended parts go through it too.
            bool plain = IsWhite(tint) && TexelShader().Id != 0;
            if (plain) Raylib.BeginShaderMode(_texel);
            DrawRuns(e.Copy, e.Covered, x, y, tint);
            opaque.Blended();
            DrawRuns(e.Copy, e.Blended, x, y, tint);
            if (plain) Raylib.EndShaderMode();
            Touch(black, e.Opaque, x, y);
            Touch(black, e.Blended, x, y);
        }
        else
        {
            opaque.Blended();
            DrawRuns(e.Copy, e.Runs, x, y, tint);
            Touch(black, e.Runs, x, y);
        }
        return true;
    }

    /// <summary>The black blocks where the frame is not black already, each row's neighbours in one run.</summary>
    private void NeededBlack(Entry e, BlackScreen black, int x, int y)
    {
        var runs = e.BlackDrawn;
        runs.Clear();
        foreach (var run in e.Black)
        {
            int start = -1, end = run.X + run.Width;
            for (int bx = run.X; bx < end; bx += Block)
            {
                int bw = Math.Min(Block, end - bx);
                bool needed = !black.Black(new PixelRect(x + bx, y + run.Y, bw, run.Height));
                if (!needed) BlackLeftOut += bw * run.Height;
                if (needed && start < 0) start = bx;
                if (!needed && start >= 0)
                {
                    runs.Add(new PixelRect(start, run.Y, bx - start, run.Height));
                    start = -1;
                }
            }
            if (start >= 0) runs.Add(new PixelRect(start, run.Y, end - start, run.Height));
        }
    }

    /// <summary>
    /// The pixels of two sets of runs, each in rows from the top and left to right along a row, as
    /// rectangles: runs that meet along a row joined, then rectangles of the same columns in rows that
    /// meet joined downwards. <paramref name="open"/> is scratch space.
    /// </summary>
    public static void Cover(List<PixelRect> a, List<PixelRect> b, List<int> open, List<PixelRect> into)
    {
        into.Clear();
        open.Clear();
        int i = 0, j = 0;
        int rowY = int.MinValue;
        PixelRect? pending = null;
        while (i < a.Count || j < b.Count)
        {
            PixelRect next = j >= b.Count || i < a.Count && Before(a[i], b[j]) ? a[i++] : b[j++];
            if (pending is PixelRect p && p.Y == next.Y && p.Height == next.Height && p.X + p.Width == next.X)
            {
                pending = p with { Width = p.Width + next.Width };
                continue;
            }
            if (pending is PixelRect done) Place(done);
            pending = next;
        }
        if (pending is PixelRect last) Place(last);

        void Place(PixelRect run)
        {
            if (run.Y != rowY)
            {
                // A new row: only the rectangles that reach down to it may grow into it.
                int keep = 0;
                for (int k = 0; k < open.Count; k++)
                {
                    var r = into[open[k]];
                    if (r.Y + r.Height == run.Y) open[keep++] = open[k];
                }
                open.RemoveRange(keep, open.Count - keep);
                rowY = run.Y;
            }
            for (int k = 0; k < open.Count; k++)
            {
                var r = into[open[k]];
                if (r.X == run.X && r.Width == run.Width && r.Y + r.Height == run.Y)
                {
                    into[open[k]] = r with { Height = r.Height + run.Height };
                    return;
                }
            }
            open.Add(into.Count);
            into.Add(run);
        }
    }

    private static bool Before(PixelRect p, PixelRect q) => p.Y < q.Y || p.Y == q.Y && p.X <= q.X;

    private static void Touch(BlackScreen black, List<PixelRect> runs, int x, int y)
    {
        foreach (var r in runs) black.Drawn(new Rect(x + r.X, y + r.Y, r.Width, r.Height));
    }

    private static void DrawRuns(Texture2D copy, List<PixelRect> runs, int x, int y, RaylibColor tint)
    {
        foreach (var run in runs)
        {
            var part = new Rectangle(run.X, run.Y, run.Width, run.Height);
            Raylib.DrawTexturePro(copy, part, new Rectangle(x + run.X, y + run.Y, run.Width, run.Height), Vector2.Zero, 0f, tint);
        }
    }

    private static bool IsWhite(RaylibColor c) => c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;

    private Shader _texel;

    /// <summary>The shader that reads the texel and nothing else; its id 0 if it would not compile.</summary>
    public Shader Texel => TexelShader();

    /// <summary>Reads the texel and nothing else; loaded on first use, its id 0 if it would not compile.</summary>
    private Shader TexelShader()
    {
        if (_texelTried) return _texel;
        _texelTried = true;
        _texel = Raylib.LoadShaderFromMemory(null, TexelFragment);
        if (_texel.Id == Rlgl.GetShaderIdDefault()) _texel = default;
        return _texel;
    }

    private bool _texelTried;

    private const string TexelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private void Make(Entry e, RuntimeTexture picture, Texture2D texture, int w, int h, Vector2 offset, Rect dst)
    {
        if (e.Target.Id == 0 || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
            e.Target = Raylib.LoadRenderTexture(w, h);
            // Texel for texel: each screen pixel reads exactly its own texel.
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(e.Target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new RaylibColor(0, 0, 0, 0));
        // Blending off: the copy keeps the filtered colour and coverage, not a blend with the cleared target.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(offset.X, offset.Y, dst.Width, dst.Height), Vector2.Zero, 0f, RaylibColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        e.Version = picture.Version;
        e.SourceId = texture.Id;
        e.Offset = offset;
        e.Size = (dst.Width, dst.Height);
        e.MadeAt = _frame;
        e.Runs.Clear();
        ShownRuns(picture.Width, picture.Height, picture.Pixels, w, h, offset, dst.Width, dst.Height, e.Runs);
        e.Opaque.Clear();
        e.Black.Clear();
        e.Blended.Clear();
        var pixels = CopyPixels(e.Target.Texture, w, h);
        SplitOpaque(e.Runs, pixels, w, e.Opaque, e.Black, e.Blended);
        // Drawn from a plain texture of the pixels read back, top row first: drawn from the render target's
        // own texture, the same draws cost about a millisecond more of drawing calls a frame.
        if (e.Copy.Id != 0) Raylib.UnloadTexture(e.Copy);
        fixed (uint* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Copy = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(e.Copy, TextureFilter.Point);
        Raylib.SetTextureWrap(e.Copy, TextureWrap.Clamp);
        Made++;
    }

    /// <summary>The copy's pixels (red, green, blue, coverage) as they lie on the card, read back once: row 0 the top row as drawn on screen.</summary>
    private static uint[] CopyPixels(Texture2D copy, int w, int h)
    {
        var image = Raylib.LoadImageFromTexture(copy);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new uint[w * h];
            if (image.Width != w || image.Height != h || image.Data == null) return pixels;
            var data = (byte*)image.Data;
            for (int row = 0; row < h; row++)
            {
                // Rows were written from the bottom: the screen's top row is the copy's last.
                byte* src = data + (long)(h - 1 - row) * w * 4;
                for (int col = 0; col < w; col++)
                {
                    byte* p = src + col * 4;
                    pixels[row * w + col] = Rgba(p[0], p[1], p[2], p[3]);
                }
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A pixel packed as the copy's pixels are: red in the low byte, coverage in the high.</summary>
    public static uint Rgba(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    private const uint OpaqueBlack = 0xFF000000u;

    /// <summary>
    /// Splits the runs of shown blocks of a copy <paramref name="copyWidth"/> pixels wide (its
    /// <paramref name="pixels"/> packed by <see cref="Rgba"/>, row 0 at the top) into the blocks opaque in
    /// every pixel, those opaque black in every pixel, and the rest, each merged again along its row.
    /// </summary>
    public static void SplitOpaque(List<PixelRect> shown, ReadOnlySpan<uint> pixels, int copyWidth, List<PixelRect> opaque, List<PixelRect> black, List<PixelRect> blended)
    {
        foreach (var run in shown)
        {
            int start = run.X, end = run.X + run.Width;
            int kind = -1;
            for (int bx = run.X; bx < end; bx += Block)
            {
                int bw = Math.Min(Block, end - bx);
                int k = Kind(pixels, copyWidth, bx, run.Y, bw, run.Height);
                if (kind >= 0 && k != kind)
                {
                    Of(kind).Add(new PixelRect(start, run.Y, bx - start, run.Height));
                    start = bx;
                }
                kind = k;
            }
            if (kind >= 0) Of(kind).Add(new PixelRect(start, run.Y, end - start, run.Height));
        }

        List<PixelRect> Of(int kind) => kind switch { 0 => blended, 1 => opaque, _ => black };
    }

    /// <summary>0: some pixel not opaque; 1: all opaque; 2: all opaque black.</summary>
    private static int Kind(ReadOnlySpan<uint> pixels, int copyWidth, int x, int y, int w, int h)
    {
        bool allBlack = true;
        for (int row = y; row < y + h; row++)
        {
            foreach (uint p in pixels.Slice(row * copyWidth + x, w))
            {
                if (p >> 24 != 255) return 0;
                if (p != OpaqueBlack) allBlack = false;
            }
        }
        return allBlack ? 2 : 1;
    }

    /// <summary>Side of the square blocks a copy is cut into when its clear parts are left out, in pixels.</summary>
    public const int Block = 8;

    /// <summary>
    /// The parts of a copy of <paramref name="copyWidth"/> × <paramref name="copyHeight"/> pixels worth
    /// drawing, as rows of whole blocks merged along each row: a block is left out only when every texel
    /// the filter can reach from its pixels is fully clear. The picture of <paramref name="width"/> ×
    /// <paramref name="height"/> texels lies at <paramref name="offset"/> in the copy, drawn
    /// <paramref name="drawnWidth"/> × <paramref name="drawnHeight"/> pixels.
    /// </summary>
    public static void ShownRuns(int width, int height, ReadOnlySpan<Savanna.Runtime.Color> pixels, int copyWidth, int copyHeight,
        Vector2 offset, float drawnWidth, float drawnHeight, List<PixelRect> runs)
    {
        float sx = width / drawnWidth, sy = height / drawnHeight;
        for (int by = 0; by < copyHeight; by += Block)
        {
            int bh = Math.Min(Block, copyHeight - by);
            // Texel rows the filter reads for these pixel rows, with a texel to spare either side.
            int v0 = Math.Max(0, (int)MathF.Floor((by + 0.5f - offset.Y) * sy - 0.5f) - 1);
            int v1 = Math.Min(height - 1, (int)MathF.Ceiling((by + bh - 0.5f - offset.Y) * sy - 0.5f) + 1);
            int runStart = -1;
            int blocks = (copyWidth + Block - 1) / Block;
            // One step past the last block closes the row's last run.
            for (int i = 0; i <= blocks; i++)
            {
                int bx = Math.Min(i * Block, copyWidth);
                bool shown = false;
                if (bx < copyWidth)
                {
                    int bw = Math.Min(Block, copyWidth - bx);
                    int u0 = Math.Max(0, (int)MathF.Floor((bx + 0.5f - offset.X) * sx - 0.5f) - 1);
                    int u1 = Math.Min(width - 1, (int)MathF.Ceiling((bx + bw - 0.5f - offset.X) * sx - 0.5f) + 1);
                    for (int v = v0; v <= v1 && !shown; v++)
                    {
                        var row = pixels.Slice(v * width, width);
                        for (int u = u0; u <= u1; u++)
                        {
                            if (row[u].A > 0f)
                            {
                                shown = true;
                                break;
                            }
                        }
                    }
                }
                if (shown && runStart < 0) runStart = bx;
                if (!shown && runStart >= 0)
                {
                    runs.Add(new PixelRect(runStart, by, bx - runStart, bh));
                    runStart = -1;
                }
            }
        }
    }

    /// <summary>Frees the copies nobody has drawn for a while; call once a frame.</summary>
    public void Sweep()
    {
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (picture, e) in _entries)
        {
            if (_frame - e.LastUsed > KeepFrames) _stale.Add(picture);
        }
        foreach (var picture in _stale)
        {
            if (_entries.Remove(picture, out var e)) e.Unload();
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in _entries) e.Unload();
        _entries.Clear();
        if (_texel.Id != 0) Raylib.UnloadShader(_texel);
        _texel = default;
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Texture2D Copy;
        public int Version = int.MinValue;
        public uint SourceId;
        public Vector2 Offset;
        public (float W, float H) Size;
        public long LastUsed;
        public long MadeAt;
        public readonly List<PixelRect> Runs = new();
        public readonly List<PixelRect> Opaque = new();
        public readonly List<PixelRect> Black = new();
        public readonly List<PixelRect> BlackDrawn = new();
        public readonly List<PixelRect> Blended = new();
        public readonly List<PixelRect> Covered = new();
        public long DirectUntil;

        public void Unload()
        {
            if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
            if (Copy.Id != 0) Raylib.UnloadTexture(Copy);
            Target = default;
            Copy = default;
        }

        public bool Holds(int version, uint sourceId, int w, int h, Vector2 offset, Rect dst) =>
            Target.Id != 0 && Version == version && SourceId == sourceId && Target.Texture.Width == w && Target.Texture.Height == h
            && Offset == offset && Size == (dst.Width, dst.Height);
    }
}

/// <summary>A rectangle of whole pixels, origin top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);
