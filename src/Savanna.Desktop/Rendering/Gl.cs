using System.Reflection;
using System.Runtime.InteropServices;

namespace Savanna.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the renderer needs that Raylib's rlgl layer does not offer (a depth-only clear).
/// They go to the system's OpenGL library, which serves the context Raylib made current.
/// </summary>
internal static class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;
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

    [DllImport(Library, EntryPoint = "glClear")]
    private static extern void glClear(uint mask);

    [DllImport(Library, EntryPoint = "glDepthMask")]
    private static extern void glDepthMask(byte flag);

    /// <summary>Clears only the depth buffer, so a camera can draw over the ones before it.</summary>
    public static void ClearDepth()
    {
        glDepthMask(1);
        glClear(DepthBufferBit);
    }
}
