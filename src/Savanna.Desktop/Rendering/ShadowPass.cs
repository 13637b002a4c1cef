using System.Numerics;
using Raylib_cs;
using Savanna.Runtime.Rendering;
using RuntimeColor = Savanna.Runtime.Color;

namespace Savanna.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: before the views, the frame's casters (<see cref="ShadowDraws"/>) are drawn
/// as depth seen from the sun into a square depth texture; the surfaces of the view the shadows fall in
/// then look it up, filtered over a few texels, to dim the sunlight they get.
/// </summary>
/// <remarks>
/// Acne (a surface shadowing itself) is kept off three ways: the casters' depth is pushed away by their
/// slope, the lookup starts a texel off the surface along its normal, and surfaces turned from the sun
/// get no sunlight to dim. All three are about a texel, a few centimetres, so feet keep their shadows.
/// </remarks>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>The texture slot the map is bound to while the views draw; slot 0 is the materials'.</summary>
    public const int Slot = 1;

    private const float SlopeOffset = 1f;
    private const float StepOffset = 2f;

    /// <summary>How far along its normal, in texels, a surface looks up its shadow.</summary>
    private const float NormalTexels = 1f;

    /// <summary>How far towards the sun, in texels, a lookup's depth is taken.</summary>
    private const float DepthTexels = 1f;

    private readonly Shader _depth;
    private readonly int _matrix;
    private readonly StreamBuffer _instanceBuffer = new();
    private GpuInstance[] _instances = new GpuInstance[256];
    private uint _frameBuffer;
    private uint _map;
    private int _size;

    // Sizes the driver would not make a frame buffer for: asked again every frame, it would log every frame.
    private readonly HashSet<int> _refused = new();

    // The map of the other size last used, kept so that scoping in and out does not make a map each time.
    private uint _spareFrameBuffer;
    private uint _spareMap;
    private int _spareSize;

    public ShadowPass()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.ShadowDepthVertex, Shaders.ShadowDepthFragment);
        if (_depth.Id == 0 || _depth.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the shadow depth shader did not compile; see the log above");
        }
        _matrix = Raylib.GetShaderLocation(_depth, "uShadowMatrix");
    }

    /// <summary>The field drawn this frame; shadows fall only when it is on.</summary>
    public ShadowField Field { get; private set; }

    /// <summary>True when this frame's map is drawn and the given view of the list gets its shadows.</summary>
    public bool FallsIn(ShadowDraws draws, int view) => Field.On && draws.FallsIn(view);

    /// <summary>Draws the map for this frame's casters (or nothing when the list has no field), then gives the frame back to the views.</summary>
    public void Draw(ShadowDraws draws, GpuCache cache, Func<SceneryChunk, GpuMesh> chunkMesh, int width, int height, ref RenderStats stats)
    {
        Field = default;
        var field = draws.Field;
        if (!field.On) return;
        if (!Ready(field.Resolution)) return;

        // One buffer of copies: the chunks' identity first, then the batches' copies in order.
        int n = 1;
        foreach (var b in draws.Batches) n += b.Count;
        if (_instances.Length < n) Array.Resize(ref _instances, Math.Max(_instances.Length * 2, n));
        int at = 0;
        _instances[at++] = GpuInstance.Identity;
        foreach (var b in draws.Batches)
        {
            foreach (var i in b.Instances) _instances[at++] = new GpuInstance(i.Model, RuntimeColor.White);
        }
        _instanceBuffer.Write<GpuInstance>(_instances.AsSpan(0, at));

        uint before = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(_frameBuffer);
        Rlgl.Viewport(0, 0, _size, _size);
        Gl.ColorWrites(false);
        Gl.ClearDepth();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: leaves and open shapes cast from either side, and the offset keeps the lit face clear.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Gl.DepthOffset(SlopeOffset, StepOffset);
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_matrix, field.ViewProjection);

        foreach (var chunk in draws.Chunks) DrawMesh(chunkMesh(chunk), 0, 1, ref stats);
        int inst = 1;
        foreach (var b in draws.Batches)
        {
            DrawMesh(cache.Mesh(b.Mesh), inst, b.Count, ref stats);
            inst += b.Count;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Gl.DepthOffset(0f, 0f);
        Gl.ColorWrites(true);
        Rlgl.EnableBackfaceCulling();
        if (before == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(before);
        Rlgl.Viewport(0, 0, width, height);
        Field = field;
    }

    private void DrawMesh(GpuMesh gpu, int first, int count, ref RenderStats stats)
    {
        foreach (var part in gpu.Parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            VertexLayout.BindInstances(_instanceBuffer.Id, first);
            Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, count);
            stats.DrawCalls++;
        }
        stats.Triangles += gpu.Triangles * count;
        stats.Vertices += gpu.Vertices * count;
    }

    /// <summary>
    /// Makes the map's depth texture and frame buffer at a size, or takes the spare of that size; the map
    /// it replaces becomes the spare. False if the driver refuses.
    /// </summary>
    private bool Ready(int size)
    {
        if (_frameBuffer != 0 && _size == size) return true;
        if (_refused.Contains(size)) return false;
        if (_spareFrameBuffer != 0 && _spareSize == size)
        {
            (_frameBuffer, _map, _size, _spareFrameBuffer, _spareMap, _spareSize) = (_spareFrameBuffer, _spareMap, _spareSize, _frameBuffer, _map, _size);
            return true;
        }
        FreeSpare();
        (_spareFrameBuffer, _spareMap, _spareSize) = (_frameBuffer, _map, _size);
        _frameBuffer = 0;
        _map = 0;
        _size = 0;
        _frameBuffer = Rlgl.LoadFramebuffer();
        _map = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_frameBuffer);
        Gl.DepthOnlyBuffers();
        Rlgl.FramebufferAttach(_frameBuffer, _map, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_frameBuffer);
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(_map, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_map, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_map, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_map, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Each of those binds the texture and unbinds it after; the comparison is set on it bound.
        Rlgl.EnableTexture(_map);
        Gl.CompareDepthOnLookup();
        Rlgl.DisableTexture();
        _size = size;
        if (complete) return true;
        _refused.Add(size);
        Console.Error.WriteLine("Savanna: the shadow map's frame buffer is not complete; drawing without sun shadows");
        Free();
        _size = size;
        return false;
    }

    /// <summary>Binds the map for the views' lookups.</summary>
    public void BindMap()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(_map);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void UnbindMap()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Gives a shadowed surface program this frame's map and box.</summary>
    public void Apply(ShadowLocations at)
    {
        var f = Field;
        float depthRange = MathF.Max(1e-3f, f.DepthFar - f.DepthNear);
        Rlgl.SetUniformMatrix(at.Matrix, f.ViewProjection);
        int slot = Slot;
        Rlgl.SetUniform(at.Map, &slot, (int)ShaderUniformDataType.Int, 1);
        var p = new Vector4(f.TexelSize * NormalTexels, 1f / Math.Max(1, f.Resolution), f.Distance, f.Distance * ShadowField.FadeShare);
        Rlgl.SetUniform(at.Params, &p, (int)ShaderUniformDataType.Vec4, 1);
        float bias = f.TexelSize * DepthTexels / depthRange;
        Rlgl.SetUniform(at.Bias, &bias, (int)ShaderUniformDataType.Float, 1);
    }

    private void FreeSpare()
    {
        if (_spareFrameBuffer != 0) Rlgl.UnloadFramebuffer(_spareFrameBuffer);
        if (_spareMap != 0) Rlgl.UnloadTexture(_spareMap);
        _spareFrameBuffer = 0;
        _spareMap = 0;
        _spareSize = 0;
    }

    private void Free()
    {
        if (_frameBuffer != 0) Rlgl.UnloadFramebuffer(_frameBuffer);
        if (_map != 0) Rlgl.UnloadTexture(_map);
        _frameBuffer = 0;
        _map = 0;
        _size = 0;
    }

    public void Dispose()
    {
        Free();
        FreeSpare();
        _instanceBuffer.Dispose();
        Raylib.UnloadShader(_depth);
    }
}

/// <summary>Where a shadowed surface program takes the shadow map's uniforms.</summary>
internal sealed class ShadowLocations
{
    public readonly int Matrix, Map, Params, Bias;

    public ShadowLocations(Shader s)
    {
        Matrix = Raylib.GetShaderLocation(s, "uShadowMatrix");
        Map = Raylib.GetShaderLocation(s, "uShadowMap");
        Params = Raylib.GetShaderLocation(s, "uShadowParams");
        Bias = Raylib.GetShaderLocation(s, "uShadowBias");
    }
}
