using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Savanna.Desktop.Ui;

/// <summary>
/// The interface's scalable font: a TrueType file rasterised once at a large size into a mipmapped
/// atlas, then drawn scaled, so text stays crisp at every window size. Measuring and laying out happen
/// here, in managed code, from the glyph table.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int AtlasSize = 96;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Dictionary<int, int> _index = new();
    private readonly GlyphInfo[] _glyphs;
    private readonly Rectangle[] _recs;
    private readonly int _fallback;

    private FontAtlas(Font font, bool owned, string? path)
    {
        _font = font;
        _owned = owned;
        Path = path;
        _glyphs = new GlyphInfo[font.GlyphCount];
        _recs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            _glyphs[i] = font.Glyphs[i];
            _recs[i] = font.Recs[i];
            _index.TryAdd(font.Glyphs[i].Value, i);
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The font file in use; null for raylib's built-in font.</summary>
    public string? Path { get; }

    public Raylib_cs.Texture2D Texture => _font.Texture;

    /// <summary>Loads the system's bold sans-serif font, or raylib's built-in font when none is found.</summary>
    public static FontAtlas Load()
    {
        var path = FindFontFile();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, owned: true, path);
            }
        }
        var builtIn = Raylib.GetFontDefault();
        return new FontAtlas(builtIn, owned: false, null);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605 });
        return list.ToArray();
    }

    /// <summary>Asks fontconfig first, then looks in the usual folders.</summary>
    internal static string? FindFontFile()
    {
        foreach (var pattern in new[] { "sans-serif:bold", "sans-serif" })
        {
            var found = FontConfigMatch(pattern);
            if (found is not null && IsTrueType(found) && File.Exists(found)) return found;
        }
        string[] names = { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "Arial Bold.ttf" };
        string[] roots = { "/usr/share/fonts", "/usr/local/share/fonts", System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "/System/Library/Fonts", "/Library/Fonts" };
        foreach (var name in names)
        {
            foreach (var root in roots)
            {
                if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
                try
                {
                    var hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null) return hit;
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        return null;
    }

    private static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var p = Process.Start(start);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }

    private int Glyph(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    private float Advance(int glyph) => _glyphs[glyph].AdvanceX != 0 ? _glyphs[glyph].AdvanceX : _recs[glyph].Width;

    /// <summary>Gap between letters at a size, in pixels.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>Width of a run of text at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / _font.BaseSize, spacing = Spacing(size), w = 0f;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            w += Advance(Glyph(cp)) * scale;
            n++;
        }
        return n > 0 ? w + spacing * (n - 1) : 0f;
    }

    /// <summary>Draws one line with its top-left corner at a pixel position.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / _font.BaseSize, spacing = Spacing(size);
        float pad = _font.GlyphPadding;
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            int g = Glyph(cp);
            var rec = _recs[g];
            if (cp != ' ' && cp != '\t')
            {
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (_glyphs[g].OffsetX - pad) * scale, topLeft.Y + (_glyphs[g].OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(g) * scale + spacing;
        }
    }

    private static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[++i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
