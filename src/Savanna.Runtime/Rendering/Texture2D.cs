namespace Savanna.Runtime.Rendering;

/// <summary>A picture made by the game's own code: RGBA pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, Color[]? pixels = null)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = pixels ?? new Color[Width * Height];
        if (Pixels.Length != Width * Height) throw new ArgumentException("pixel count must be width × height", nameof(pixels));
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, top row first.</summary>
    public Color[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer uploads the pixels again.</summary>
    public int Version { get; private set; }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// True when some pixel is less than nearly opaque (alpha under 250 of 255), so what shows the texture
    /// is drawn blended, back to front. Worked out once per <see cref="Version"/>.
    /// </summary>
    public bool HasTransparency
    {
        get
        {
            if (_transparencyVersion == Version) return _transparent;
            _transparent = false;
            foreach (var p in Pixels)
            {
                float a = float.IsFinite(p.A) ? MathUtil.Clamp01(p.A) : 0f;
                if (MathF.Round(a * 255f) < 250f)
                {
                    _transparent = true;
                    break;
                }
            }
            _transparencyVersion = Version;
            return _transparent;
        }
    }

    private int _transparencyVersion = -1;
    private bool _transparent;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        var t = new Texture2D(name, width, height);
        Array.Fill(t.Pixels, color);
        return t;
    }
}
