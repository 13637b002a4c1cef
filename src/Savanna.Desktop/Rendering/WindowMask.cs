using System.Numerics;
using Raylib_cs;
using Savanna.Runtime.Rendering;

namespace Savanna.Desktop.Rendering;

/// <summary>
/// Keeps the world's pixels to the frame's <see cref="ScreenWindow"/>: a scissor on its rectangle and,
/// for a round hole, the corners outside the circle filled with the nearest depth before each view
/// draws, so the rasterizer throws their pixels away before shading them.
/// </summary>
internal sealed unsafe class WindowMask : IDisposable
{
    /// <summary>Sides of the polygon round the hole; it lies just outside the circle, so no pixel of the hole is lost.</summary>
    public const int Segments = 48;

    /// <summary>Corners of the triangles of the mask, at most.</summary>
    public const int MaxCorners = (Segments + 8) * 3;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        void main()
        {
            // On the near plane: nothing of the world is nearer.
            gl_Position = vec4(aPosition.xy, -1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        void main()
        {
        }
        """;

    private readonly Shader _shader;
    private readonly uint _vao;
    private readonly StreamBuffer _buffer = new();
    private readonly Vector3[] _corners = new Vector3[MaxCorners];
    private int _count;
    private bool _cut;
    private int _height;

    public WindowMask()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the window mask shader did not compile; see the log above");
        }
        _vao = Rlgl.LoadVertexArray();
    }

    /// <summary>The last frame's window and the picture's size then.</summary>
    public (ScreenWindow Window, int Width, int Height) Last { get; private set; }

    /// <summary>Starts the frame's views: the scissor on the window, and the corners of a round one ready to fill.</summary>
    public void Begin(in ScreenWindow window, int width, int height)
    {
        Last = (window, width, height);
        _cut = !window.IsWhole(width, height);
        _count = 0;
        _height = height;
        if (!_cut) return;
        Rlgl.EnableScissorTest();
        // GL counts the scissor's rows from the bottom.
        Rlgl.Scissor(window.X, height - window.Y - window.Height, window.Width, window.Height);
        _count = Corners(window, width, height, _corners);
        if (_count > 0) _buffer.Write<Vector3>(_corners.AsSpan(0, _count));
    }

    /// <summary>Fills the round window's corners with the nearest depth; call after a view clears its depth.</summary>
    public void FillCorners(ref RenderStats stats)
    {
        if (_count == 0) return;
        Gl.ColorWrites(false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_buffer.Id);
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DrawVertexArray(0, _count);
        Rlgl.DisableVertexArray();
        Gl.ColorWrites(true);
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.Triangles += _count / 3;
    }

    /// <summary>Lifts the scissor, so the interface draws over the whole screen.</summary>
    public void End()
    {
        if (_cut) Rlgl.DisableScissorTest();
        _cut = false;
    }

    /// <summary>
    /// Where the views may colour the picture: the window's rectangle (pixels, from the top left) and, for a
    /// round one, only within <c>Radius</c> of <c>Centre</c> there (the polygon round the hole, a pixel or two
    /// to spare); a radius of infinity for a window without a hole.
    /// </summary>
    public static (Savanna.Runtime.Rect Window, Vector2 Centre, float Radius) Coloured(in ScreenWindow window)
    {
        var rect = new Savanna.Runtime.Rect(window.X, window.Y, window.Width, window.Height);
        var centre = new Vector2(window.X + window.Width * 0.5f, window.Y + window.Height * 0.5f);
        if (window.RoundShare <= 0f || window.Width <= 0 || window.Height <= 0) return (rect, centre, float.PositiveInfinity);
        float radius = window.RoundShare * Math.Min(window.Width, window.Height) / MathF.Cos(MathF.PI / Segments) + 2f;
        return (rect, centre, radius);
    }

    /// <summary>
    /// The triangles (in normalised device coordinates, three corners each) that cover a round window's
    /// rectangle outside its hole: a fan from each corner of the rectangle to the polygon round the circle.
    /// None for a window without a hole. Returns how many corners were written; room for <see cref="MaxCorners"/> is enough.
    /// </summary>
    public static int Corners(in ScreenWindow window, int width, int height, Vector3[] into)
    {
        if (window.RoundShare <= 0f || window.Width <= 0 || window.Height <= 0) return 0;
        var (min, max) = window.Device(width, height);
        var mid = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float radiusPx = window.RoundShare * Math.Min(window.Width, window.Height);
        // The circle's radius in the window's own units (−1..1 across each way), the polygon's corners
        // pushed out so that its sides, not only its corners, lie outside the circle.
        float grow = 1f / MathF.Cos(MathF.PI / Segments);
        var r = new Vector2(radiusPx / (window.Width * 0.5f), radiusPx / (window.Height * 0.5f)) * grow;
        if (r.X >= 1f && r.Y >= 1f) return 0;

        int n = 0;
        Vector3 Ndc(Vector2 local) => new(mid + local * half, 0f);
        Vector2 Rim(int k)
        {
            float a = k * (MathF.Tau / Segments);
            return Vector2.Clamp(new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y), -Vector2.One, Vector2.One);
        }
        void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            into[n++] = Ndc(a);
            into[n++] = Ndc(b);
            into[n++] = Ndc(c);
        }
        int quarter = Segments / 4;
        for (int q = 0; q < 4; q++)
        {
            // The rectangle's corner of this quarter, and the middles of its two sides there.
            float a0 = q * MathF.PI * 0.5f;
            var side0 = new Vector2(MathF.Round(MathF.Cos(a0)), MathF.Round(MathF.Sin(a0)));
            var side1 = new Vector2(MathF.Round(MathF.Cos(a0 + MathF.PI * 0.5f)), MathF.Round(MathF.Sin(a0 + MathF.PI * 0.5f)));
            var corner = side0 + side1;
            for (int k = q * quarter; k < (q + 1) * quarter; k++) Triangle(corner, Rim(k), Rim(k + 1));
            Triangle(corner, side0, Rim(q * quarter));
            Triangle(corner, Rim((q + 1) * quarter), side1);
        }
        return n;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        Rlgl.UnloadVertexArray(_vao);
        Raylib.UnloadShader(_shader);
    }
}
