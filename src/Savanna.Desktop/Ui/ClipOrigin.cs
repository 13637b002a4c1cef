using System.Reflection;
using System.Runtime.InteropServices;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Where the rasterizer puts the first row of a render target: drawn with its first row at the top, a
/// render target is filled by the very sums the window is (the window's rows run from the top), down to
/// how a pixel centre lying exactly on an edge is settled. Only where the driver offers the call
/// (OpenGL 4.5, or its extension) and the pixels can be read back; <see cref="Available"/> is false elsewhere.
/// </summary>
internal static unsafe class ClipOrigin
{
    private const int LowerLeft = 0x8CA1, UpperLeft = 0x8CA2, NegativeOneToOne = 0x935E;

    private const int Rgba = 0x1908, UnsignedByte = 0x1401;

    private static delegate* unmanaged<int, int, void> _clipControl;
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private static bool _looked;

    /// <summary>Whether the driver can turn the origin (looked up on first use, with the window's context current).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _clipControl = (delegate* unmanaged<int, int, void>)Find("glClipControl");
                _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Find("glReadPixels");
            }
            return _clipControl != null && _readPixels != null;
        }
    }

    /// <summary>Rows from the top for what follows; <see cref="Bottom"/> puts the usual order back.</summary>
    public static void Top()
    {
        if (Available) _clipControl(UpperLeft, NegativeOneToOne);
    }

    public static void Bottom()
    {
        if (Available) _clipControl(LowerLeft, NegativeOneToOne);
    }

    /// <summary>
    /// Reads a rectangle of the bound target's pixels (red, green, blue, alpha bytes), first row first;
    /// waits for everything drawn so far.
    /// </summary>
    public static void Read(int x, int y, int width, int height, Span<byte> into)
    {
        if (!Available || into.Length < width * height * 4) return;
        fixed (byte* p = into) _readPixels(x, y, width, height, Rgba, UnsignedByte, p);
    }

    private static IntPtr Find(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return IntPtr.Zero;
        if (!NativeLibrary.TryLoad("libGL.so.1", Assembly.GetExecutingAssembly(), null, out var gl)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookUp)) return IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return ((delegate* unmanaged<byte*, IntPtr>)lookUp)(p);
        }
    }
}
