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
/// The merged scenery is most of what throws shadows and never moves: it is drawn only when the box or
/// the scenery in it changes (<see cref="ShadowDraws.SceneryVersion"/>), and its depth alone is kept in a
/// second texture. Every other frame puts that depth back over the texels the moving casters covered the
/// frame before and draws them where they are now, so their shadows follow them in the same frame.
/// <para>
/// Acne (a surface shadowing itself) is kept off three ways: the casters' depth is pushed away by their
/// slope, the lookup starts a texel off the surface along its normal, and surfaces turned from the sun
/// get no sunlight to dim. All three are about a texel, a few centimetres, so feet keep their shadows.
/// </para>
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
    private readonly Shader _restore;
    private readonly int _restoreSize, _restoreDepth;
    private readonly uint _restoreVao;
    private readonly StreamBuffer _restoreBuffer = new();
    private Vector2[] _restoreCorners = new Vector2[64];
    private readonly StreamBuffer _instanceBuffer = new();
    private GpuInstance[] _instances = new GpuInstance[256];

    // Sizes the driver would not make a frame buffer for: asked again every frame, it would log every frame.
    private readonly HashSet<int> _refused = new();

    /// <summary>
    /// A map and the copy of its scenery's depth alone. While the scenery stays, a frame only puts the
    /// scenery back where the moving casters were drawn last frame and draws them again.
    /// </summary>
    private sealed class Target
    {
        public uint FrameBuffer, Map, Scenery;
        public int Size;
        public long Version = -1;
        public readonly List<TexelRect> Moved = new();
    }

    private Target _map = new();

    // The map of the other size last used, kept so that scoping in and out does not make a map, nor draw its scenery, each time.
    private Target _spare = new();

    /// <summary>Frames whose map had its scenery drawn anew, for tests and the benchmark.</summary>
    public long SceneryDraws { get; private set; }

    public ShadowPass()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.ShadowDepthVertex, Shaders.ShadowDepthFragment);
        if (_depth.Id == 0 || _depth.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the shadow depth shader did not compile; see the log above");
        }
        _matrix = Raylib.GetShaderLocation(_depth, "uShadowMatrix");
        _restore = Raylib.LoadShaderFromMemory(Shaders.ShadowRestoreVertex, Shaders.ShadowRestoreFragment);
        if (_restore.Id == 0 || _restore.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the shadow restore shader did not compile; see the log above");
        }
        _restoreSize = Raylib.GetShaderLocation(_restore, "uSize");
        _restoreDepth = Raylib.GetShaderLocation(_restore, "uDepth");
        _restoreVao = Rlgl.LoadVertexArray();
    }

    /// <summary>The field drawn this frame; shadows fall only when it is on.</summary>
    public ShadowField Field { get; private set; }

    /// <summary>True when this frame's map is drawn and the given view of the list gets its shadows.</summary>
    public bool FallsIn(ShadowDraws draws, int view) => Field.On && draws.FallsIn(view);

    /// <summary>Draws the map for this frame's casters (or nothing when the list has no field), then gives the frame back to the views.</summary>
    public void Draw(ShadowDraws draws, GpuCache cache, Func<SceneryChunk, GpuMesh> chunkMesh, RasterFeed feed, int width, int height, ref RenderStats stats)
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

        var t = _map;
        bool scenery = t.Version != draws.SceneryVersion;

        uint before = Rlgl.GetActiveFramebuffer();
        // Given back as found: a caller drawing a small picture set its own, and the frame after must not inherit the map's.
        var viewport = Gl.Viewport();
        Rlgl.EnableFramebuffer(t.FrameBuffer);
        Rlgl.Viewport(0, 0, t.Size, t.Size);
        Gl.ColorWrites(false);
        if (scenery) Gl.ClearDepth();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: leaves and open shapes cast from either side, and the offset keeps the lit face clear.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // The scenery's depth back where the moving casters were; the rest of the map still holds it.
        if (!scenery) Restore(t, ref stats);
        t.Moved.Clear();
        Gl.DepthOffset(SlopeOffset, StepOffset);
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_matrix, field.ViewProjection);

        if (scenery)
        {
            foreach (var chunk in draws.Chunks) DrawMesh(chunkMesh(chunk), 0, 1, feed, ref stats);
            Gl.CopyTexels(t.Map, t.Scenery, 0, 0, t.Size, t.Size);
            t.Version = draws.SceneryVersion;
            SceneryDraws++;
        }
        foreach (var r in draws.MovingTexels) t.Moved.Add(r);
        int inst = 1;
        foreach (var b in draws.Batches)
        {
            DrawMesh(cache.Mesh(b.Mesh), inst, b.Count, feed, ref stats);
            inst += b.Count;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Gl.DepthOffset(0f, 0f);
        Gl.ColorWrites(true);
        Rlgl.EnableBackfaceCulling();
        if (before == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(before);
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Field = field;
    }

    /// <summary>
    /// Draws the kept scenery depth over the texels last frame's moving casters covered, as one draw:
    /// on the software rasterizer a copy call per rectangle cost far more, each making it finish its work first.
    /// </summary>
    private void Restore(Target t, ref RenderStats stats)
    {
        int n = t.Moved.Count * 6;
        if (n == 0) return;
        if (_restoreCorners.Length < n) Array.Resize(ref _restoreCorners, Math.Max(_restoreCorners.Length * 2, n));
        int at = 0;
        foreach (var r in t.Moved)
        {
            var a = new Vector2(r.X0, r.Y0);
            var b = new Vector2(r.X1, r.Y0);
            var c = new Vector2(r.X1, r.Y1);
            var d = new Vector2(r.X0, r.Y1);
            _restoreCorners[at++] = a;
            _restoreCorners[at++] = b;
            _restoreCorners[at++] = c;
            _restoreCorners[at++] = a;
            _restoreCorners[at++] = c;
            _restoreCorners[at++] = d;
        }
        Rlgl.EnableVertexArray(_restoreVao);
        _restoreBuffer.Write<Vector2>(_restoreCorners.AsSpan(0, n));
        Rlgl.EnableVertexBuffer(_restoreBuffer.Id);
        Rlgl.SetVertexAttribute(0, 2, Gl.Float, false, 8, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableShader(_restore.Id);
        float size = t.Size;
        Rlgl.SetUniform(_restoreSize, &size, (int)ShaderUniformDataType.Float, 1);
        int slot = 0;
        Rlgl.SetUniform(_restoreDepth, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(t.Scenery);
        Gl.DepthPassesAlways(true);
        Rlgl.DrawVertexArray(0, n);
        Gl.DepthPassesAlways(false);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        stats.DrawCalls++;
        stats.Triangles += n / 3;
    }

    private void DrawMesh(GpuMesh gpu, int first, int count, RasterFeed feed, ref RenderStats stats)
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
        feed.Queued(gpu.Triangles * count);
    }

    /// <summary>
    /// Makes the map's depth textures and frame buffer at a size, or takes the spare of that size; the map
    /// it replaces becomes the spare. False if the driver refuses.
    /// </summary>
    private bool Ready(int size)
    {
        if (_map.FrameBuffer != 0 && _map.Size == size) return true;
        if (_refused.Contains(size)) return false;
        if (_spare.FrameBuffer != 0 && _spare.Size == size)
        {
            (_map, _spare) = (_spare, _map);
            return true;
        }
        Free(_spare);
        (_map, _spare) = (_spare, _map);
        var t = _map;
        t.FrameBuffer = Rlgl.LoadFramebuffer();
        // 16-bit depth: over the box's depth (at most a few hundred metres) a step is a few millimetres,
        // far finer than the lookup's bias of a texel, and the lookups read half the bytes.
        t.Map = Gl.DepthTexture16(size);
        t.Scenery = Gl.DepthTexture16(size);
        // Read back texel for texel; without these it would want mipmaps and read as nothing.
        Rlgl.TextureParameters(t.Scenery, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(t.Scenery, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.EnableFramebuffer(t.FrameBuffer);
        Gl.DepthOnlyBuffers();
        Rlgl.FramebufferAttach(t.FrameBuffer, t.Map, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.FrameBuffer) && t.Scenery != 0;
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(t.Map, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(t.Map, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(t.Map, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(t.Map, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        // Each of those binds the texture and unbinds it after; the comparison is set on it bound.
        Rlgl.EnableTexture(t.Map);
        Gl.CompareDepthOnLookup();
        Rlgl.DisableTexture();
        t.Size = size;
        t.Version = -1;
        t.Moved.Clear();
        if (complete) return true;
        _refused.Add(size);
        Console.Error.WriteLine("Savanna: the shadow map's frame buffer is not complete; drawing without sun shadows");
        Free(t);
        return false;
    }

    /// <summary>Binds the map for the views' lookups.</summary>
    public void BindMap()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(_map.Map);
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

    private static void Free(Target t)
    {
        if (t.FrameBuffer != 0) Rlgl.UnloadFramebuffer(t.FrameBuffer);
        if (t.Map != 0) Rlgl.UnloadTexture(t.Map);
        if (t.Scenery != 0) Rlgl.UnloadTexture(t.Scenery);
        t.FrameBuffer = 0;
        t.Map = 0;
        t.Scenery = 0;
        t.Size = 0;
        t.Version = -1;
        t.Moved.Clear();
    }

    public void Dispose()
    {
        Free(_map);
        Free(_spare);
        _instanceBuffer.Dispose();
        _restoreBuffer.Dispose();
        Rlgl.UnloadVertexArray(_restoreVao);
        Raylib.UnloadShader(_restore);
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
