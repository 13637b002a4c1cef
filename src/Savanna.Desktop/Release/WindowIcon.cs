using Raylib_cs;
using Savanna.Scenes.Menus;
using RuntimeTexture = Savanna.Runtime.Rendering.Texture2D;

namespace Savanna.Desktop.Release;

/// <summary>The game's own icon on the window, and written out as the release's PNG.</summary>
internal static class WindowIcon
{
    /// <summary>The sizes the window offers the desktop, which picks one for its task bar and title.</summary>
    private static readonly int[] WindowSizes = [32, 64, 128];

    /// <summary>Sets the icon of the open window.</summary>
    public static unsafe void Apply()
    {
        var images = WindowSizes.Select(s => ToImage(GameIcon.Paint(s))).ToArray();
        try
        {
            fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the icon as a PNG of <see cref="GameIcon.FileSize"/> pixels; false (and a line on standard error) when it cannot.</summary>
    public static bool Write(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ToImage(GameIcon.Paint());
        try
        {
            return DesktopHost.Save(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A raylib image of a picture's pixels (RGBA bytes), in raylib's memory so that UnloadImage frees it.</summary>
    public static unsafe Image ToImage(RuntimeTexture picture)
    {
        int count = picture.Width * picture.Height;
        var data = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            var c = picture.Pixels[i];
            data[i * 4] = Byte(c.R);
            data[i * 4 + 1] = Byte(c.G);
            data[i * 4 + 2] = Byte(c.B);
            data[i * 4 + 3] = Byte(c.A);
        }
        return new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
