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

    /// <summary>
    /// Loads the system's bold sans-serif font, or raylib's built-in font when none is usable. Each file is
    /// looked over before the native loader sees it; one that is damaged or won't load is told in one log
    /// line and the next candidate is tried.
    /// </summary>
    public static FontAtlas Load(Savanna.Runtime.GameLog? log = null)
    {
        var codepoints = Codepoints();
        string? refused = null;
        foreach (var path in FontFiles())
        {
            string? problem = TryRead(path, out var bytes);
            if (problem is null)
            {
                var type = System.IO.Path.GetExtension(path).ToLowerInvariant();
                var font = Raylib.LoadFontFromMemory(type, bytes!, AtlasSize, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Rlgl.GetTextureIdDefault())
                {
                    Raylib.GenTextureMipmaps(ref font.Texture);
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    if (refused is not null) log?.Error(refused + $"; using {path}");
                    return new FontAtlas(font, owned: true, path);
                }
                if (font.GlyphCount > 0 && font.Texture.Id != Rlgl.GetTextureIdDefault()) Raylib.UnloadFont(font);
                problem = "not taken by the font loader";
            }
            // Only the first refusal is told; the next font that works is named in the same line.
            refused ??= $"the interface font {path} is {problem}";
        }
        if (refused is not null) log?.Error(refused + "; using the built-in font");
        var builtIn = Raylib.GetFontDefault();
        return new FontAtlas(builtIn, owned: false, null);
    }

    private static string? TryRead(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "missing";
            if (info.Length > FontFileCheck.MaxBytes) return "too large to be an interface font";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"unreadable ({ex.Message})";
        }
        return FontFileCheck.Problem(bytes);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605 });
        return list.ToArray();
    }

    /// <summary>The first usable-looking font file: fontconfig's choice first, then the usual folders.</summary>
    internal static string? FindFontFile() => FontFiles().FirstOrDefault();

    /// <summary>Font files to try, best first: fontconfig's matches, then known names in the usual folders.</summary>
    internal static IEnumerable<string> FontFiles()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pattern in new[] { "sans-serif:bold", "sans-serif" })
        {
            var found = FontConfigMatch(pattern);
            if (found is not null && IsTrueType(found) && File.Exists(found) && seen.Add(found)) yield return found;
        }
        string[] names = { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "Arial Bold.ttf" };
        string[] roots = { "/usr/share/fonts", "/usr/local/share/fonts", System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "/System/Library/Fonts", "/Library/Fonts" };
        foreach (var name in names)
        {
            foreach (var root in roots)
            {
                if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
                string? hit = null;
                try
                {
                    hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
                if (hit is not null && seen.Add(hit)) yield return hit;
            }
        }
    }

    private static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>How long fontconfig may take to answer, in milliseconds; a hung one is stopped and not asked again.</summary>
    private const int FontConfigTimeout = 2000;

    private static string? FontConfigMatch(string pattern) => Ask("fc-match", FontConfigTimeout, "-f", "%{file}", pattern);

    /// <summary>
    /// Runs a helper and returns what it printed, or null when it failed or did not finish within
    /// <paramref name="timeout"/> milliseconds (it is stopped then). Both of its outputs are read as it
    /// runs, so one that fills its error output cannot stall it.
    /// </summary>
    internal static string? Ask(string program, int timeout, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process? p;
        try
        {
            p = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // not on this system
        }
        if (p is null) return null;
        using (p)
        {
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            bool finished = Task.WaitAll(new Task[] { output, errors }, timeout) && p.WaitForExit(timeout);
            if (!finished)
            {
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
                {
                    // Gone already.
                }
                return null;
            }
            string text = output.Result.Trim();
            return p.ExitCode == 0 && text.Length > 0 ? text : null;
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
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint) => Lay(text, topLeft, size, tint, null);

    /// <summary>The letters <see cref="Draw"/> draws for one line, in its order, added to <paramref name="into"/>.</summary>
    public void Letters(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint, List<ReadyPixels.Item> into) => Lay(text, topLeft, size, tint, into);

    /// <summary>Lays one line's letters out: each drawn, or added to <paramref name="into"/> when given.</summary>
    private void Lay(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color tint, List<ReadyPixels.Item>? into)
    {
        float scale = size / _font.BaseSize, spacing = Spacing(size);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            int g = Glyph(cp);
            if (cp != ' ' && cp != '\t')
            {
                var (src, dst) = Quad(g, x, topLeft.Y, scale);
                if (into is null) Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
                else into.Add(ReadyPixels.Letter(_font.Texture, src, dst, tint));
            }
            x += Advance(g) * scale + spacing;
        }
    }

    /// <summary>Part of the atlas and place on the screen of one letter, its padding around it.</summary>
    private (Rectangle Source, Rectangle Destination) Quad(int g, float x, float y, float scale)
    {
        float pad = _font.GlyphPadding;
        var rec = _recs[g];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (_glyphs[g].OffsetX - pad) * scale, y + (_glyphs[g].OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        return (src, dst);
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
