using System.Reflection;
using System.Runtime.InteropServices;

namespace Savanna.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the renderer needs that Raylib's rlgl layer does not offer (a depth-only clear,
/// the shadow map's depth comparison and offset, a flush).
/// They go to the system's OpenGL library, which serves the context Raylib made current.
/// </summary>
internal static class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;
    public const uint StencilBufferBit = 0x00000400;
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;

    private const string Library = "savanna-gl";

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.Load(system, assembly, path);
    }

    [DllImport(Library, EntryPoint = "glGenTextures")]
    private static extern unsafe void glGenTextures(int n, uint* textures);

    [DllImport(Library, EntryPoint = "glBindTexture")]
    private static extern void glBindTexture(int target, uint texture);

    [DllImport(Library, EntryPoint = "glTexImage2D")]
    private static extern unsafe void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* data);

    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;

    /// <summary>
    /// A square depth texture of 16-bit steps, unbound after; 0 if the driver gives none. Half the bytes of
    /// the driver's own depth format, so the software rasterizer reads less per lookup.
    /// </summary>
    public static unsafe uint DepthTexture16(int size)
    {
        uint id = 0;
        glGenTextures(1, &id);
        if (id == 0) return 0;
        glBindTexture(Texture2D, id);
        glTexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        glBindTexture(Texture2D, 0);
        return id;
    }

    private const int ViewportName = 0x0BA2;

    [DllImport(Library, EntryPoint = "glGetIntegerv")]
    private static extern unsafe void glGetIntegerv(int name, int* values);

    /// <summary>The viewport now set: x, y, width and height in pixels.</summary>
    public static unsafe (int X, int Y, int Width, int Height) Viewport()
    {
        int* v = stackalloc int[4];
        glGetIntegerv(ViewportName, v);
        return (v[0], v[1], v[2], v[3]);
    }

    [DllImport(Library, EntryPoint = "glClear")]
    private static extern void glClear(uint mask);

    [DllImport(Library, EntryPoint = "glDepthMask")]
    private static extern void glDepthMask(byte flag);

    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;
    public const int PolygonOffsetFill = 0x8037;
    public const int None = 0;

    [DllImport(Library, EntryPoint = "glEnable")]
    private static extern void glEnable(int cap);

    [DllImport(Library, EntryPoint = "glDisable")]
    private static extern void glDisable(int cap);

    [DllImport(Library, EntryPoint = "glPolygonOffset")]
    private static extern void glPolygonOffset(float factor, float units);

    [DllImport(Library, EntryPoint = "glTexParameteri")]
    private static extern void glTexParameteri(int target, int name, int value);

    [DllImport(Library, EntryPoint = "glDrawBuffer")]
    private static extern void glDrawBuffer(int buffer);

    [DllImport(Library, EntryPoint = "glReadBuffer")]
    private static extern void glReadBuffer(int buffer);

    [DllImport(Library, EntryPoint = "glColorMask")]
    private static extern void glColorMask(byte r, byte g, byte b, byte a);

    public const int Always = 0x0207;

    [DllImport(Library, EntryPoint = "glDepthFunc")]
    private static extern void glDepthFunc(int func);

    /// <summary>Lets every fragment pass the depth test (and write its depth), or only those nearer or as near: the renderer's own test.</summary>
    public static void DepthPassesAlways(bool always) => glDepthFunc(always ? Always : LessOrEqual);

    [DllImport(Library, EntryPoint = "glCopyImageSubData")]
    private static extern void glCopyImageSubData(uint srcName, int srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dstName, int dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int width, int height, int depth);

    /// <summary>Copies a rectangle of texels between two textures of the same format, to the same place.</summary>
    public static void CopyTexels(uint from, uint to, int x, int y, int width, int height)
        => glCopyImageSubData(from, Texture2D, 0, x, y, 0, to, Texture2D, 0, x, y, 0, width, height, 1);

    /// <summary>Pushes the depth of what is drawn next away by the surface's slope and by a few steps of depth; zero factors switch it off.</summary>
    public static void DepthOffset(float slope, float steps)
    {
        if (slope == 0f && steps == 0f)
        {
            glDisable(PolygonOffsetFill);
            return;
        }
        glPolygonOffset(slope, steps);
        glEnable(PolygonOffsetFill);
    }

    /// <summary>Makes the bound depth texture answer lookups with how much of it passes a depth test (filtered over its texels).</summary>
    public static void CompareDepthOnLookup()
    {
        glTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        glTexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
    }

    /// <summary>Tells the bound frame buffer it has no colour to draw to or read from.</summary>
    public static void DepthOnlyBuffers()
    {
        glDrawBuffer(None);
        glReadBuffer(None);
    }

    /// <summary>Turns colour writes off or on.</summary>
    public static void ColorWrites(bool on)
    {
        byte b = on ? (byte)1 : (byte)0;
        glColorMask(b, b, b, b);
    }

    /// <summary>Clears only the depth buffer, so a camera can draw over the ones before it.</summary>
    /// <remarks>
    /// The stencil shares its words with the depth; nothing draws with it, and clearing both lets a
    /// software rasterizer fill the words instead of reading each one back to keep its stencil byte.
    /// </remarks>
    public static void ClearDepth()
    {
        glDepthMask(1);
        glClear(DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Clears the whole frame: colour to the colour last given, depth and the unused stencil with it.</summary>
    public static void ClearFrame()
    {
        glDepthMask(1);
        glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    [DllImport(Library, EntryPoint = "glFlush")]
    private static extern void glFlush();

    /// <summary>Sends the draws queued so far on to be drawn, without waiting for them.</summary>
    public static void Flush() => glFlush();
}
