using System.Numerics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Blended draws of the interface (letters, rounded cards and buttons) kept as the pixels they shade.
/// The software rasterizer blends a plain texel read over a whole-pixel rectangle far faster than the
/// default shader's product over a shape's triangles or a letter filtered down its mipmaps, and most of
/// the interface stands still from frame to frame. Each draw is made once, with blending off, into a
/// scratch picture of the screen's own size at its very place, drawn with its rows from the top as the
/// window's are, so the rasterizer covers the same pixels with the same colours as on the screen; those
/// pixels are kept in a store, and every frame after, the draw is one whole-pixel rectangle read texel
/// for texel from the store and blended as before: the same pixels. Draws still go one by one in their
/// order, so overlapping letters, shadows and cards blend as they did.
/// </summary>
internal sealed class ReadyPixels : IDisposable
{
    /// <summary>Side of the square store, in pixels.</summary>
    public const int StoreSide = 2048;

    /// <summary>Frames a draw nobody repeats is kept.</summary>
    private const long KeepFrames = 240;

    /// <summary>An owner that needs new draws again within this many frames of the last draws directly for as long.</summary>
    public const long ChurnFrames = 30;

    /// <summary>
    /// Draws made in one frame at most, past the first owner's: a scene's first frame (or the store started
    /// afresh) spreads its making over a few frames and draws the rest directly meanwhile.
    /// </summary>
    public const int MakesPerFrame = 48;

    private readonly Dictionary<Key, Slot> _slots = new();
    private readonly Dictionary<object, (long LastMade, long DirectUntil)> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly List<Key> _stale = new();
    private readonly List<object> _staleOwners = new();
    private readonly List<int> _missing = new();
    private readonly List<Item> _pending = new();
    private readonly List<List<int>> _batches = new();
    private readonly List<List<PixelRect>> _batchBoxes = new();
    private readonly HashSet<Key> _seen = new();
    private byte[] _pixels = Array.Empty<byte>();
    private RenderTexture2D _scratch;
    private Texture2D _store;
    private int _width, _height;
    private int _shelfX, _shelfY, _shelfHeight;
    private long _frame;

    /// <summary>What a draw is.</summary>
    public enum Kind : byte
    {
        /// <summary>Part of a texture into a rectangle (a letter): <see cref="Item.Source"/> is the part.</summary>
        Picture,

        /// <summary>A rounded rectangle: <see cref="Item.Source"/> holds the roundness and the segments in X and Y.</summary>
        Rounded,
    }

    /// <summary>One draw as it would be made: its kind, its texture, what it reads, where it goes, its colour.</summary>
    public readonly record struct Item(Kind Kind, uint Texture, Rectangle Source, Rectangle Destination, RaylibColor Tint);

    /// <summary>Draws held now.</summary>
    public int Count => _slots.Count;

    /// <summary>Draws made into the store since the start.</summary>
    public int Made { get; private set; }

    /// <summary>Draws taken from the store since the caller last set it to 0.</summary>
    public int DrawnFromStore { get; set; }

    /// <summary>A letter's quad.</summary>
    public static Item Letter(Texture2D font, Rectangle source, Rectangle destination, RaylibColor tint) => new(Kind.Picture, font.Id, source, destination, tint);

    /// <summary>A rounded rectangle as <see cref="Raylib.DrawRectangleRounded"/> draws it.</summary>
    public static Item RoundedRectangle(Rectangle rect, float roundness, int segments, RaylibColor tint) => new(Kind.Rounded, 0, new Rectangle(roundness, segments, 0, 0), rect, tint);

    /// <summary>A new frame on a screen of <paramref name="width"/> × <paramref name="height"/> pixels; another size starts afresh.</summary>
    public void BeginFrame(long frame, int width, int height)
    {
        _frame = frame;
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        _scratch = default;
        Reset();
    }

    /// <summary>The whole pixels a draw into <paramref name="dst"/> may shade, cut to the screen: every pixel whose centre can fall inside it.</summary>
    public static PixelRect Box(Rectangle dst, int width, int height)
    {
        if (!(dst.Width > 0f && dst.Height > 0f) || !float.IsFinite(dst.X + dst.Y + dst.Width + dst.Height)) return default;
        int x0 = (int)Math.Clamp(MathF.Floor(dst.X), 0f, width), y0 = (int)Math.Clamp(MathF.Floor(dst.Y), 0f, height);
        int x1 = (int)Math.Clamp(MathF.Ceiling(dst.X + dst.Width), 0f, width), y1 = (int)Math.Clamp(MathF.Ceiling(dst.Y + dst.Height), 0f, height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Draws <paramref name="items"/> in order from the store; false when the caller should draw them itself
    /// this frame: some are not made yet. Those missing are made at the end of the frame
    /// (<see cref="MakePending"/>), unless their owner keeps changing them (a slide, a fade), which would
    /// make them again every frame for nothing. The caller has the shader that reads a texel and nothing
    /// else bound.
    /// </summary>
    public bool Draw(object owner, List<Item> items)
    {
        if (items.Count == 0) return true;
        if (_width <= 0 || _height <= 0) return false;
        _missing.Clear();
        bool waiting = false;
        for (int i = 0; i < items.Count; i++)
        {
            if (!_slots.TryGetValue(KeyOf(items[i]), out var slot)) _missing.Add(i);
            else if (!slot.Made) waiting = true;
        }
        if (_missing.Count > 0)
        {
            Queue(owner, items);
            return false;
        }
        if (waiting) return false;
        foreach (var item in items)
        {
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_slots, KeyOf(item));
            slot.LastUsed = _frame;
            var box = slot.Box;
            if (box.Width <= 0 || box.Height <= 0) continue;
            Raylib.DrawTexturePro(_store, new Rectangle(slot.X, slot.Y, box.Width, box.Height), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RaylibColor.White);
            DrawnFromStore++;
        }
        return true;
    }

    /// <summary>The missing items, to be made at the end of the frame, when the budget and the owner allow.</summary>
    private void Queue(object owner, List<Item> items)
    {
        if (_pending.Count > 0 && _pending.Count + _missing.Count > MakesPerFrame) return;
        _owners.TryGetValue(owner, out var seen);
        if (_frame < seen.DirectUntil) return;
        // Another line of the same owner in the same frame is no churn.
        if (seen.LastMade > 0 && seen.LastMade != _frame && _frame - seen.LastMade < ChurnFrames)
        {
            _owners[owner] = (seen.LastMade, _frame + ChurnFrames);
            return;
        }
        if (!Place(items))
        {
            // The store is full: start it afresh; what is on screen fills it again from the next frames.
            Reset();
            return;
        }
        _owners[owner] = (_frame, 0);
        foreach (int i in _missing) _pending.Add(items[i]);
    }

    /// <summary>
    /// Makes the draws queued this frame (<paramref name="texture"/> is the letters' texture); call once,
    /// after the frame's interface. Reading the pixels back waits for the rasterizer once, here, rather
    /// than once for every text in the middle of the frame. The default shader must be bound.
    /// </summary>
    public void MakePending(Texture2D texture)
    {
        if (_pending.Count == 0) return;
        Make(_pending, texture);
        _pending.Clear();
    }

    /// <summary>Room in the store for the missing draws' pixels, shelf by shelf; false when it is full.</summary>
    private bool Place(List<Item> items)
    {
        foreach (int i in _missing)
        {
            if (_slots.ContainsKey(KeyOf(items[i]))) continue; // the same draw twice in one owner
            var box = Box(items[i].Destination, _width, _height);
            if (box.Width > StoreSide || box.Height > StoreSide) return false;
            if (_shelfX + box.Width > StoreSide)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + box.Height > StoreSide) return false;
            _slots[KeyOf(items[i])] = new Slot(box, _shelfX, _shelfY, _frame, false);
            _shelfX += box.Width;
            _shelfHeight = Math.Max(_shelfHeight, box.Height);
        }
        return true;
    }

    /// <summary>
    /// Makes the draws in the scratch picture at their places, with blending off, in batches of
    /// draws whose pixels don't meet, and copies each draw's pixels into the store.
    /// </summary>
    private void Make(List<Item> items, Texture2D texture)
    {
        EnsureTargets();
        _missing.Clear();
        for (int i = 0; i < items.Count; i++) _missing.Add(i);
        SplitBatches(items);
        foreach (var batch in _batches)
        {
            Raylib.BeginTextureMode(_scratch);
            // Rows from the top, as the window's run: the rasterizer covers and samples each pixel as on the screen.
            ClipOrigin.Top();
            Rlgl.DisableColorBlend();
            // Clear under each draw first: the pixels of its box it does not cover must blend to nothing.
            foreach (int i in batch)
            {
                var b = Box(items[i].Destination, _width, _height);
                Raylib.DrawRectangle(b.X, b.Y, b.Width, b.Height, new RaylibColor(0, 0, 0, 0));
            }
            foreach (int i in batch)
            {
                var it = items[i];
                if (it.Kind == Kind.Rounded) Raylib.DrawRectangleRounded(it.Destination, it.Source.X, (int)it.Source.Y, it.Tint);
                else Raylib.DrawTexturePro(texture, it.Source, it.Destination, Vector2.Zero, 0f, it.Tint);
            }
            Rlgl.DrawRenderBatchActive();
            foreach (int i in batch)
            {
                ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_slots, KeyOf(items[i]));
                if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot)) continue;
                slot.Made = true;
                var b = slot.Box;
                int n = b.Width * b.Height * 4;
                if (_pixels.Length < n) _pixels = new byte[Math.Max(n, _pixels.Length * 2)];
                ClipOrigin.Read(b.X, b.Y, b.Width, b.Height, _pixels);
                Raylib.UpdateTextureRec(_store, new Rectangle(slot.X, slot.Y, b.Width, b.Height), _pixels.AsSpan(0, n));
                Made++;
            }
            ClipOrigin.Bottom();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The missing draws, each once, in batches whose boxes don't overlap (a batch shares one scratch picture).</summary>
    private void SplitBatches(List<Item> items)
    {
        int used = 0;
        _seen.Clear();
        foreach (int i in _missing)
        {
            if (!_seen.Add(KeyOf(items[i]))) continue;
            var box = Box(items[i].Destination, _width, _height);
            if (box.Width <= 0 || box.Height <= 0) continue;
            int k = 0;
            for (; k < used; k++)
            {
                bool free = true;
                foreach (var other in _batchBoxes[k])
                {
                    if (Overlap(box, other))
                    {
                        free = false;
                        break;
                    }
                }
                if (free) break;
            }
            if (k == used)
            {
                if (_batches.Count == used) _batches.Add(new List<int>());
                if (_batchBoxes.Count == used) _batchBoxes.Add(new List<PixelRect>());
                _batches[k].Clear();
                _batchBoxes[k].Clear();
                used++;
            }
            _batches[k].Add(i);
            _batchBoxes[k].Add(box);
        }
        _batches.RemoveRange(used, _batches.Count - used);
    }

    /// <summary>Whether two boxes share a pixel.</summary>
    public static bool Overlap(PixelRect a, PixelRect b) =>
        a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void EnsureTargets()
    {
        if (_scratch.Id == 0) _scratch = Raylib.LoadRenderTexture(_width, _height);
        if (_store.Id == 0)
        {
            var blank = Raylib.GenImageColor(StoreSide, StoreSide, new RaylibColor(0, 0, 0, 0));
            _store = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            // Texel for texel: each screen pixel reads exactly its own texel.
            Raylib.SetTextureFilter(_store, TextureFilter.Point);
            Raylib.SetTextureWrap(_store, TextureWrap.Clamp);
        }
    }

    private void Reset()
    {
        _slots.Clear();
        _pending.Clear();
        _owners.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
    }

    /// <summary>Forgets the draws nobody has repeated for a while; call once a frame.</summary>
    public void Sweep()
    {
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (key, slot) in _slots)
        {
            if (_frame - slot.LastUsed > KeepFrames) _stale.Add(key);
        }
        foreach (var key in _stale) _slots.Remove(key);
        _staleOwners.Clear();
        foreach (var (owner, seen) in _owners)
        {
            if (_frame - Math.Max(seen.LastMade, seen.DirectUntil) > KeepFrames) _staleOwners.Add(owner);
        }
        foreach (var owner in _staleOwners) _owners.Remove(owner);
        // Nothing held: the store's shelves start from the top again.
        if (_slots.Count == 0) _shelfX = _shelfY = _shelfHeight = 0;
    }

    public void Dispose()
    {
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        if (_store.Id != 0) Raylib.UnloadTexture(_store);
        _scratch = default;
        _store = default;
        _slots.Clear();
    }

    private static Key KeyOf(in Item i) => new(i.Kind, i.Texture, i.Source.X, i.Source.Y, i.Source.Width, i.Source.Height,
        i.Destination.X, i.Destination.Y, i.Destination.Width, i.Destination.Height, i.Tint.R | (uint)i.Tint.G << 8 | (uint)i.Tint.B << 16 | (uint)i.Tint.A << 24);

    /// <summary>An item's fields as plain numbers, so the dictionary compares and hashes them field by field.</summary>
    private readonly record struct Key(Kind Kind, uint Texture, float SX, float SY, float SW, float SH, float DX, float DY, float DW, float DH, uint Tint);

    private record struct Slot(PixelRect Box, int X, int Y, long LastUsed, bool Made);
}
