using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Which parts of the frame are still the black it was cleared to, in square blocks: the interface's
/// black (the scope's surround, the lens's black outside its rim) need not be drawn where nothing has
/// been drawn since the clear, and through the scope the world draws only inside the lens's hole. A block
/// counts as drawn on as soon as anything may have touched one of its pixels.
/// </summary>
internal sealed class BlackScreen
{
    /// <summary>Side of a block, in pixels.</summary>
    public const int Block = 8;

    private bool[] _drawn = Array.Empty<bool>();
    private int _columns, _rows;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>A new frame of <paramref name="width"/> × <paramref name="height"/> pixels, all black.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        _columns = (Width + Block - 1) / Block;
        _rows = (Height + Block - 1) / Block;
        int n = _columns * _rows;
        if (_drawn.Length < n) _drawn = new bool[n];
        Array.Clear(_drawn, 0, n);
    }

    /// <summary>Everything may have been drawn on.</summary>
    public void DrawnAll() => Array.Fill(_drawn, true, 0, _columns * _rows);

    /// <summary>Blocks within reach of a rectangle of pixels (x, y from the top left) are drawn on.</summary>
    public void Drawn(Rect r)
    {
        if (!Blocks(r, out int c0, out int r0, out int c1, out int r1)) return;
        for (int row = r0; row <= r1; row++) Array.Fill(_drawn, true, row * _columns + c0, c1 - c0 + 1);
    }

    /// <summary>Blocks within reach of a disc, inside a rectangle, are drawn on.</summary>
    public void Drawn(Rect within, Vector2 centre, float radius)
    {
        if (!Blocks(within, out int c0, out int r0, out int c1, out int r1)) return;
        for (int row = r0; row <= r1; row++)
        {
            for (int col = c0; col <= c1; col++)
            {
                // The block's nearest point to the centre.
                float nx = Math.Clamp(centre.X, col * Block, (col + 1) * Block), ny = Math.Clamp(centre.Y, row * Block, (row + 1) * Block);
                float dx = nx - centre.X, dy = ny - centre.Y;
                if (dx * dx + dy * dy <= radius * radius) _drawn[row * _columns + col] = true;
            }
        }
    }

    /// <summary>Whether every pixel of a rectangle of whole pixels is still black.</summary>
    public bool Black(PixelRect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return true;
        int c0 = Math.Max(0, r.X / Block), r0 = Math.Max(0, r.Y / Block);
        int c1 = Math.Min(_columns - 1, (r.X + r.Width - 1) / Block), r1 = Math.Min(_rows - 1, (r.Y + r.Height - 1) / Block);
        for (int row = r0; row <= r1; row++)
        {
            for (int col = c0; col <= c1; col++)
            {
                if (_drawn[row * _columns + col]) return false;
            }
        }
        return true;
    }

    /// <summary>Whether block (<paramref name="column"/>, <paramref name="row"/>) has been drawn on; outside the frame counts as black.</summary>
    public bool IsDrawn(int column, int row) =>
        column >= 0 && row >= 0 && column < _columns && row < _rows && _drawn[row * _columns + column];

    public int Columns => _columns;

    public int Rows => _rows;

    /// <summary>The blocks a rectangle reaches, with a pixel to spare each way; false when none lies on the frame.</summary>
    private bool Blocks(Rect r, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = r0 = c1 = r1 = 0;
        if (!(r.Width > 0f && r.Height > 0f) || !float.IsFinite(r.X + r.Y + r.Width + r.Height)) return false;
        float x0 = MathF.Max(0f, r.X - 1f), y0 = MathF.Max(0f, r.Y - 1f);
        float x1 = MathF.Min(Width, r.XMax + 1f), y1 = MathF.Min(Height, r.YMax + 1f);
        if (x1 <= x0 || y1 <= y0) return false;
        c0 = (int)(x0 / Block);
        r0 = (int)(y0 / Block);
        c1 = Math.Min(_columns - 1, (int)((x1 - 0.001f) / Block));
        r1 = Math.Min(_rows - 1, (int)((y1 - 0.001f) / Block));
        return true;
    }
}
