using System.Numerics;
using Raylib_cs;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using RuntimeColor = Savanna.Runtime.Color;
using RuntimeTexture = Savanna.Runtime.Rendering.Texture2D;

namespace Savanna.Desktop.Rendering;

/// <summary>What the last frame cost the graphics card.</summary>
internal struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    public int Vertices;
    public int Renderers;
    public int Chunks;

    /// <summary>Times the frame's draws were handed to the rasterizer before the picture was shown.</summary>
    public int HandOvers;
}

/// <summary>
/// Draws the frame's <see cref="DrawList"/>: every view in order, each with its sky (or only a fresh depth
/// buffer), merged scenery, the batches drawn instanced, outline hulls, transparent surfaces back to front,
/// and lines. What to draw is decided by <see cref="DrawListBuilder"/>; meshes and textures go to the card
/// the first time a list names them.
/// </summary>
/// <remarks>
/// Front faces are GL's back faces here because the view mirrors the left-handed world
/// (<see cref="ViewMath"/>), so the renderer culls GL_FRONT.
/// </remarks>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[64];
    private readonly ShadowPass _shadows = new();
    private readonly RasterFeed _feed = new(Gl.Flush);
    private readonly WindowMask _mask = new();
    private bool _shadowed;
    private readonly Shader _sky;
    private readonly SkyLocations _s;
    private SurfaceProgram? _current;
    private uint _boundTexture;
    private long _pass;
    private CameraUniforms _camera;
    private readonly GpuCache _cache = new(repeat: true);
    private readonly DrawListBuilder _builder = new(Shaders.MaxLights);
    private readonly Dictionary<SceneryChunk, GpuMesh> _chunks = new(ReferenceEqualityComparer.Instance);
    private int _chunkBuild = -1;
    private readonly List<StreamBuffer> _instanceBuffers = new();
    private readonly StreamBuffer _lineBuffer = new();
    private readonly uint _lineVao;
    private readonly uint _skyVao;
    private readonly StreamBuffer _sunPatch = new();
    private readonly Vector3[] _sunPatchCorners = new Vector3[6];
    private readonly Shader _dome;
    private readonly DomeLocations _d;
    private readonly uint _domeVao;
    private readonly uint _domeVbo;
    private readonly uint _domeEbo;
    private readonly int _domeIndices;

    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightCol = new Vector4[Shaders.MaxLights];
    private GpuInstance[] _instances = new GpuInstance[1024];
    private int _instanceCount;
    private GpuVertex[] _lineVertices = new GpuVertex[64];
    private long _frame;

    /// <summary>The look last given to one program, so unchanged uniforms are not sent again.</summary>
    private struct LookState
    {
        public Vector4 Transform;
        public Vector3 Emission;
        public float PartDistance;
        public int Lights;
        public Vector4 Flat;
        public bool Valid;
    }

    /// <summary>What every program needs to know about the camera being drawn.</summary>
    private struct CameraUniforms
    {
        public Matrix4x4 ViewProj;
        public Vector3 Position;
        public Vector4 Fog;
        public Vector3 FogColor;
        public Vector3 Ambient;
        public Vector3 SunDirection;
        public Vector3 SunColor;
        public Vector2 Viewport;
        public float OutlineWidth;
    }

    private sealed class SurfaceProgram
    {
        public required Shader Shader;
        public required SurfaceLocations U;
        public ShadowLocations? Shadow;
        public long Pass = -1;
        public LookState Look;
    }

    public WorldRenderer()
    {
        _sky = Compile(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        _s = new SkyLocations(_sky);
        // Every look a level uses is compiled here, at start-up: software GL takes tens of milliseconds
        // a program, which the first frame of a level would otherwise spend.
        for (int v = 0; v <= (int)(SurfaceVariant.Textured | SurfaceVariant.Unlit | SurfaceVariant.PartDistance); v++) Program((SurfaceVariant)v);
        Program(SurfaceVariant.Outline);
        for (int v = 0; v <= (int)(SurfaceVariant.Textured | SurfaceVariant.PartDistance); v++)
        {
            if (((SurfaceVariant)v & SurfaceVariant.Unlit) == 0) Program((SurfaceVariant)v | SurfaceVariant.Shadowed);
        }
        // Opaque surfaces out of the near lights' reach, lit at the corners.
        for (int v = 0; v <= (int)(SurfaceVariant.Textured | SurfaceVariant.PartDistance); v++)
        {
            if (((SurfaceVariant)v & SurfaceVariant.Unlit) != 0) continue;
            Program((SurfaceVariant)v | SurfaceVariant.VertexLit);
            Program((SurfaceVariant)v | SurfaceVariant.VertexLit | SurfaceVariant.Shadowed);
        }

        _lineVao = Rlgl.LoadVertexArray();

        // The patch of screen round the sun, its corners written each frame.
        _skyVao = Rlgl.LoadVertexArray();

        _dome = Compile(Shaders.SkyDomeVertex, Shaders.SkyDomeFragment, "sky dome");
        _d = new DomeLocations(_dome);
        var (dirs, indices) = SkyDome.Build();
        _domeIndices = indices.Length;
        _domeVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_domeVao);
        fixed (Vector3* v = dirs) _domeVbo = Rlgl.LoadVertexBuffer(v, dirs.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* i = indices) _domeEbo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static Shader Compile(string vs, string fs, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"the {name} shader did not compile; see the log above");
        }
        return shader;
    }

    public RenderStats Stats { get; private set; }

    /// <summary>
    /// Brings the scenery merge up to date with a runtime that has just loaded a scene, so its next frame
    /// only checks it. Called in the frame that built the scene, which is far shorter than the scene's first.
    /// </summary>
    public void Prepare(GameRuntime runtime)
    {
        Scenery.Refresh(runtime.Rendering);
        if (Scenery.Builds != _chunkBuild) ForgetChunks(Scenery);
    }

    /// <summary>What keeps the views to the frame's window; its last window says where the world may have drawn.</summary>
    internal WindowMask Mask => _mask;

    /// <summary>Merged scenery, for tests and the benchmark.</summary>
    public SceneryMerge Scenery => _builder.Scenery;

    public GpuCache Cache => _cache;

    /// <summary>True (the default) to draw the sun's shadows near the view; off, only the stand-in patches under bodies.</summary>
    public bool Shadows
    {
        get => _builder.Shadows;
        set => _builder.Shadows = value;
    }

    /// <summary>
    /// Triangles queued before they are handed to the rasterizer in the middle of the frame (<see cref="RasterFeed"/>);
    /// 0 hands the world over once, after its last view.
    /// </summary>
    public int RasterSlice
    {
        get => _feed.Slice;
        set => _feed.Slice = value;
    }

    /// <summary>Frames whose shadow map had its scenery drawn anew; the others drew only the moving casters.</summary>
    public long ShadowSceneryDraws => _shadows.SceneryDraws;

    /// <summary>Pieces of the current merge's scenery on the card: those a view has drawn (or an earlier scene left there).</summary>
    public int UploadedChunks => Scenery.Chunks.Count(Holds);

    /// <summary>True when a view has drawn the chunk since it was merged, so it is on the card.</summary>
    public bool Holds(SceneryChunk chunk) => _chunks.ContainsKey(chunk);

    /// <summary>Draws every enabled camera of the runtime into the current frame buffer.</summary>
    public void Render(GameRuntime runtime, int width, int height)
    {
        _frame++;
        _cache.BeginFrame(_frame);
        var stats = new RenderStats();
        long handOvers = _feed.HandOvers;
        Rlgl.DrawRenderBatchActive(); // raylib's own pending draws go first

        var list = _builder.Build(runtime.Rendering, width, height);
        if (list.Scenery.Builds != _chunkBuild) ForgetChunks(list.Scenery);
        _shadows.Draw(list.Shadow, _cache, ChunkMesh, _feed, width, height, ref stats);

        // After the shadow map, which has a picture of its own: the views draw only in the frame's window.
        _mask.Begin(list.Window, width, height);
        var views = list.Views;
        for (int i = 0; i < views.Length; i++)
        {
            if (_instanceBuffers.Count <= i) _instanceBuffers.Add(new StreamBuffer());
            _shadowed = _shadows.FallsIn(list.Shadow, i);
            if (_shadowed) _shadows.BindMap();
            DrawView(list.World.Environment, views[i], _instanceBuffers[i], width, height, ref stats);
        }
        stats.Cameras = views.Length;
        // The world's last slice goes now: it is drawn while the interface is queued over it.
        _feed.HandOver();
        stats.HandOvers = (int)(_feed.HandOvers - handOvers);
        if (_shadows.Field.On) ShadowPass.UnbindMap();
        _mask.End();
        RestoreState();
        Stats = stats;

        _cache.Sweep();
    }

    private void DrawView(Runtime.Rendering.Environment env, ViewDraws view, StreamBuffer instanceBuffer, int width, int height, ref RenderStats stats)
    {
        var viewProj = ViewMath.View(view.Position, view.Rotation) * ViewMath.Projection(view.Lens);
        SetLights(view);
        _pass++;
        _camera = new CameraUniforms
        {
            ViewProj = viewProj,
            Position = view.Position,
            Fog = new Vector4(FogMode(env), env.FogStart, env.FogEnd, MathF.Max(0f, env.FogDensity)),
            FogColor = Rgb(env.FogColor),
            Ambient = Rgb(env.Ambient),
            SunDirection = view.SunDirection,
            SunColor = view.SunColor,
            Viewport = new Vector2(width, height),
            OutlineWidth = MathF.Max(2f, 3f * height / 720f),
        };

        Gl.ClearDepth();
        _mask.FillCorners(ref stats);
        _current = null;
        var chunks = view.Chunks;
        var batches = view.Batches;
        var outlines = view.Outlines;
        var transparent = view.Transparent;
        FillInstances(view);
        if (_instanceCount > 0) instanceBuffer.Write<GpuInstance>(_instances.AsSpan(0, _instanceCount));
        stats.Renderers += view.Renderers;
        stats.Chunks += chunks.Length;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        Rlgl.DisableColorBlend();
        Rlgl.ActiveTextureSlot(0);
        _boundTexture = 0;

        int inst = 1; // after the lines' identity
        foreach (var d in chunks)
        {
            var m = d.Chunk.Material;
            int lights = d.NearLights ? LightCount : 0;
            bool shade = Shade(d.Chunk.Centre, d.Chunk.Radius);
            if (m is null) ApplyLook(null, Vector2.Zero, Vector2.One, false, RuntimeColor.Black, d.PartDistance, lights, shade, opaque: true);
            else ApplyLook(m.Texture, m.TextureOffset, m.TextureScale, m.Unlit, m.Emission, d.PartDistance, lights, shade, opaque: true);
            DrawMesh(ChunkMesh(d.Chunk), instanceBuffer.Id, inst++, 1, ref stats);
        }

        foreach (var b in batches)
        {
            var middle = (b.Min + b.Max) * 0.5f;
            ApplyLook(b.Texture, b.Offset, b.Scale, b.Unlit, b.Emission, 0f, b.NearLights ? LightCount : 0, Shade(middle, Vector3.Distance(b.Max, middle)), opaque: true);
            DrawMesh(_cache.Mesh(b.Mesh), instanceBuffer.Id, inst, b.Count, ref stats);
            inst += b.Count;
        }

        if (outlines.Length > 0)
        {
            // The hull: back faces pushed outwards in one flat colour; the object's own faces hide its inside.
            Rlgl.SetCullFace(CullGlBack);
            var p = Use(SurfaceVariant.Outline);
            foreach (var o in outlines)
            {
                var flat = new Vector4(o.Color.R, o.Color.G, o.Color.B, 1f);
                if (!p.Look.Valid || p.Look.Flat != flat) SetVec4(p.U.FlatColor, flat);
                p.Look.Flat = flat;
                p.Look.Valid = true;
                DrawMesh(_cache.Mesh(o.Mesh), instanceBuffer.Id, inst++, 1, ref stats);
            }
            Rlgl.SetCullFace(CullGlFront);
        }

        if (view.Camera.Clear == CameraClear.Sky) DrawSky(env, ref stats);

        if (transparent.Length > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            foreach (var t in transparent)
            {
                var m = t.Material;
                ApplyLook(m.Texture, m.TextureOffset, m.TextureScale, m.Unlit, m.Emission, 0f, t.NearLights ? LightCount : 0, Shade(t.Centre, t.Radius));
                DrawMesh(_cache.Mesh(t.Mesh), instanceBuffer.Id, inst++, 1, ref stats);
            }
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
        }

        DrawLines(view, instanceBuffer.Id, ref stats);
        Rlgl.DisableVertexArray();
    }

    private static float FogMode(Runtime.Rendering.Environment env) => !env.FogEnabled ? 0f : env.FogMode switch
    {
        Runtime.Rendering.FogMode.Exponential => 2f,
        Runtime.Rendering.FogMode.ExponentialSquared => 3f,
        _ => 1f,
    };

    /// <summary>
    /// Lays out the view's copies in the instance buffer in the order they are drawn: the lines' identity
    /// first, then chunks, batches, outlines and transparent surfaces.
    /// </summary>
    private void FillInstances(ViewDraws view)
    {
        int n = 1 + view.Chunks.Length + view.Outlines.Length + view.Transparent.Length;
        foreach (var b in view.Batches) n += b.Count;
        if (_instances.Length < n) Array.Resize(ref _instances, Math.Max(_instances.Length * 2, n));
        int at = 0;
        _instances[at++] = GpuInstance.Identity;
        foreach (var d in view.Chunks) _instances[at++] = new GpuInstance(Matrix4x4.Identity, d.Chunk.Material?.Color ?? RuntimeColor.White);
        foreach (var b in view.Batches)
        {
            foreach (var i in b.Instances) _instances[at++] = new GpuInstance(i.Model, i.Tint);
        }
        foreach (var o in view.Outlines) _instances[at++] = new GpuInstance(o.Model, RuntimeColor.White);
        foreach (var t in view.Transparent) _instances[at++] = new GpuInstance(t.Instance.Model, t.Instance.Tint);
        _instanceCount = at;
    }

    /// <summary>True when the sun's shadows fall in the view being drawn and reach a sphere of it.</summary>
    private bool Shade(Vector3 centre, float radius) => _shadowed && _shadows.Field.Reaches(centre, radius);

    /// <summary>Puts a chunk of merged scenery (and its distant form) on the card ahead of its first draw; false when it was there already.</summary>
    public bool Upload(SceneryChunk chunk)
    {
        bool far = chunk.Distant is { } distant && !_chunks.ContainsKey(distant);
        if (far) ChunkMesh(chunk.Distant!);
        if (_chunks.ContainsKey(chunk)) return far;
        ChunkMesh(chunk);
        return true;
    }

    /// <summary>A chunk's mesh on the card, uploaded the first time a view draws it.</summary>
    private GpuMesh ChunkMesh(SceneryChunk chunk)
    {
        if (_chunks.TryGetValue(chunk, out var gpu)) return gpu;
        gpu = GpuMesh.From(chunk);
        _chunks[chunk] = gpu;
        return gpu;
    }

    /// <summary>Frees the chunks of earlier merges that the merge no longer keeps; those it keeps stay on the card for a scene drawn again.</summary>
    private void ForgetChunks(SceneryMerge merge)
    {
        foreach (var (chunk, gpu) in _chunks.ToList())
        {
            if (merge.Keeps(chunk)) continue;
            gpu.Dispose();
            _chunks.Remove(chunk);
        }
        _chunkBuild = merge.Builds;
    }

    /// <summary>Frees every chunk on the card.</summary>
    private void ForgetChunks()
    {
        foreach (var (_, gpu) in _chunks) gpu.Dispose();
        _chunks.Clear();
        _chunkBuild = -1;
    }

    /// <summary>The view's lights as the surface program reads them.</summary>
    private void SetLights(ViewDraws view)
    {
        var lights = view.Lights;
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            _lightPos[i] = new Vector4(l.Position, l.Range);
            _lightDir[i] = new Vector4(l.Direction, l.ConeOuter);
            _lightCol[i] = new Vector4(l.Color, l.ConeInner);
        }
        LightCount = lights.Length;
    }

    private int LightCount { get; set; }

    // ---- programs and drawing ----

    private SurfaceProgram Program(SurfaceVariant variant)
    {
        int i = (int)variant;
        if (_programs[i] is { } p) return p;
        var (vs, fs) = Shaders.Surface(variant);
        var shader = Compile(vs, fs, "surface (" + variant + ")");
        var shadow = variant.HasFlag(SurfaceVariant.Shadowed) ? new ShadowLocations(shader) : null;
        return _programs[i] = new SurfaceProgram { Shader = shader, U = new SurfaceLocations(shader), Shadow = shadow };
    }

    /// <summary>Makes a program current, giving it this camera's uniforms the first time it is used in the pass.</summary>
    private SurfaceProgram Use(SurfaceVariant variant)
    {
        var p = Program(variant);
        if (_current != p)
        {
            Rlgl.EnableShader(p.Shader.Id);
            _current = p;
        }
        if (p.Pass != _pass)
        {
            p.Pass = _pass;
            p.Look.Valid = false;
            var u = p.U;
            ref var c = ref _camera;
            Rlgl.SetUniformMatrix(u.ViewProj, c.ViewProj);
            SetVec3(u.CameraPos, c.Position);
            SetVec4(u.Fog, c.Fog);
            SetVec3(u.FogColor, c.FogColor);
            SetVec3(u.Ambient, c.Ambient);
            SetVec3(u.SunDirection, c.SunDirection);
            SetVec3(u.SunColor, c.SunColor);
            SetVec2(u.Viewport, c.Viewport);
            SetFloat(u.OutlineWidth, c.OutlineWidth);
            SetInt(u.Texture, 0);
            SetInt(u.LightCount, LightCount);
            if (p.Shadow is not null) _shadows.Apply(p.Shadow);
            if (LightCount > 0)
            {
                fixed (Vector4* lp = _lightPos) Rlgl.SetUniform(u.LightPosition, lp, (int)ShaderUniformDataType.Vec4, LightCount);
                fixed (Vector4* ld = _lightDir) Rlgl.SetUniform(u.LightDirection, ld, (int)ShaderUniformDataType.Vec4, LightCount);
                fixed (Vector4* lc = _lightCol) Rlgl.SetUniform(u.LightColor, lc, (int)ShaderUniformDataType.Vec4, LightCount);
            }
        }
        return p;
    }

    /// <remarks>
    /// An <paramref name="opaque"/> lit draw that no near light reaches is lit at its corners
    /// (<see cref="SurfaceVariant.VertexLit"/>): with the sun's diffuse light alone the corners' blend looks the
    /// same on these low-poly surfaces, and it spares software GL most of its work per triangle and per pixel.
    /// </remarks>
    private void ApplyLook(RuntimeTexture? texture, Vector2 offset, Vector2 scale, bool unlit, RuntimeColor emission, float partDistance, int lights, bool shade = false, bool opaque = false)
    {
        var variant = (texture is null ? 0 : SurfaceVariant.Textured) | (unlit ? SurfaceVariant.Unlit : 0) | (partDistance > 0f ? SurfaceVariant.PartDistance : 0)
            | (shade && !unlit ? SurfaceVariant.Shadowed : 0) | (opaque && !unlit && lights == 0 ? SurfaceVariant.VertexLit : 0);
        var p = Use(variant);
        if (texture is not null)
        {
            uint id = _cache.Texture(texture).Texture.Id;
            if (_boundTexture != id)
            {
                Rlgl.EnableTexture(id);
                _boundTexture = id;
            }
        }
        var transform = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        var em = Rgb(emission);
        if (!p.Look.Valid || p.Look.Transform != transform) SetVec4(p.U.TexTransform, transform);
        if (!p.Look.Valid || p.Look.Emission != em) SetVec3(p.U.Emission, em);
        if (!p.Look.Valid || p.Look.PartDistance != partDistance) SetFloat(p.U.PartDistance, partDistance);
        if (!p.Look.Valid || p.Look.Lights != lights) SetInt(p.U.LightCount, lights);
        p.Look = new LookState { Transform = transform, Emission = em, PartDistance = partDistance, Lights = lights, Flat = p.Look.Flat, Valid = true };
    }

    /// <remarks>
    /// The dome gives every pixel the sky's colour blended from its corners; then the patch round the sun,
    /// where the disc's edge is too sharp for that, is drawn over it with the sky worked out per pixel; a
    /// patch that covers most of the screen (a scope on the sun) is drawn alone over all of it instead.
    /// Both lie on the far plane, drawn after the scenery, so only the pixels nothing else covers are shaded.
    /// </remarks>
    private void DrawSky(Runtime.Rendering.Environment env, ref RenderStats stats)
    {
        var fog = new Vector4(Rgb(env.FogColor), env.FogEnabled ? 1f : 0f);
        Vector2 lo = default, hi = default;
        bool patch = _camera.SunColor != Vector3.Zero && SkyDome.SunPatch(_camera.ViewProj, -_camera.SunDirection, out lo, out hi);
        if (patch && SkyDome.PatchCoversMost(lo, hi)) (lo, hi) = (-Vector2.One, Vector2.One);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (!patch || lo != -Vector2.One || hi != Vector2.One) DrawDome(env, fog, ref stats);
        if (patch) DrawSunPatch(env, fog, lo, hi, ref stats);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawDome(Runtime.Rendering.Environment env, Vector4 fog, ref RenderStats stats)
    {
        Rlgl.EnableShader(_dome.Id);
        _current = null;
        Rlgl.SetUniformMatrix(_d.ViewProj, _camera.ViewProj);
        SetVec3(_d.SkyTop, Rgb(env.SkyTop));
        SetVec3(_d.SkyHorizon, Rgb(env.SkyHorizon));
        SetVec3(_d.SunDirection, _camera.SunDirection);
        SetVec3(_d.SunColor, _camera.SunColor);
        SetVec4(_d.FogColor, fog);
        Rlgl.EnableVertexArray(_domeVao);
        Rlgl.DrawVertexArrayElements(0, _domeIndices, null);
        Rlgl.DisableVertexArray();
        stats.DrawCalls++;
        stats.Triangles += _domeIndices / 3;
    }

    private void DrawSunPatch(Runtime.Rendering.Environment env, Vector4 fog, Vector2 lo, Vector2 hi, ref RenderStats stats)
    {
        Matrix4x4.Invert(_camera.ViewProj, out var inverse);
        Rlgl.EnableShader(_sky.Id);
        // The surfaces' program must be bound again by the next draw that wants it.
        _current = null;
        Rlgl.SetUniformMatrix(_s.InverseViewProj, inverse);
        SetVec3(_s.CameraPos, _camera.Position);
        SetVec3(_s.SkyTop, Rgb(env.SkyTop));
        SetVec3(_s.SkyHorizon, Rgb(env.SkyHorizon));
        SetVec3(_s.SunDirection, _camera.SunDirection);
        SetVec3(_s.SunColor, _camera.SunColor);
        SetVec4(_s.FogColor, fog);
        var c = _sunPatchCorners;
        c[0] = new Vector3(lo.X, lo.Y, 0f);
        c[1] = new Vector3(hi.X, lo.Y, 0f);
        c[2] = new Vector3(hi.X, hi.Y, 0f);
        c[3] = c[0];
        c[4] = c[2];
        c[5] = new Vector3(lo.X, hi.Y, 0f);
        Rlgl.EnableVertexArray(_skyVao);
        _sunPatch.Write<Vector3>(c);
        Rlgl.EnableVertexBuffer(_sunPatch.Id);
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
        stats.DrawCalls++;
        stats.Triangles += 2;
    }

    private void DrawMesh(GpuMesh gpu, uint instanceVbo, int first, int count, ref RenderStats stats)
    {
        foreach (var part in gpu.Parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            VertexLayout.BindInstances(instanceVbo, first);
            Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, count);
            stats.DrawCalls++;
        }
        stats.Triangles += gpu.Triangles * count;
        stats.Vertices += gpu.Vertices * count;
        _feed.Queued(gpu.Triangles * count);
    }

    private void DrawLines(ViewDraws view, uint instanceVbo, ref RenderStats stats)
    {
        var lines = view.Lines;
        if (lines.Length == 0) return;
        int n = lines.Length * 6;
        if (_lineVertices.Length < n) Array.Resize(ref _lineVertices, Math.Max(_lineVertices.Length * 2, n));
        int at = 0;
        foreach (var q in lines)
        {
            uint c = GpuVertex.Pack(q.Color);
            _lineVertices[at++] = new GpuVertex { Position = q.A, Color = c };
            _lineVertices[at++] = new GpuVertex { Position = q.B, Color = c };
            _lineVertices[at++] = new GpuVertex { Position = q.C, Color = c };
            _lineVertices[at++] = new GpuVertex { Position = q.A, Color = c };
            _lineVertices[at++] = new GpuVertex { Position = q.C, Color = c };
            _lineVertices[at++] = new GpuVertex { Position = q.D, Color = c };
        }
        _lineBuffer.Write<GpuVertex>(_lineVertices.AsSpan(0, n));
        Rlgl.EnableVertexArray(_lineVao);
        Rlgl.EnableVertexBuffer(_lineBuffer.Id);
        VertexLayout.Describe();
        ApplyLook(null, Vector2.Zero, Vector2.One, true, RuntimeColor.Black, 0f, 0);
        Rlgl.EnableVertexArray(_lineVao);
        VertexLayout.BindInstances(instanceVbo, 0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DrawVertexArrayInstanced(0, n, 1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.Triangles += n / 3;
        _feed.Queued(n / 3);
    }

    /// <summary>Leaves GL as raylib's own 2D drawing expects it.</summary>
    private void RestoreState()
    {
        _current = null;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableColorBlend();
    }

    // ---- uniforms ----

    private static Vector3 Rgb(RuntimeColor c) => new(c.R, c.G, c.B);

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    private sealed class SurfaceLocations
    {
        public readonly int ViewProj, CameraPos, PartDistance, OutlineWidth, Viewport, Texture, TexTransform, FlatColor,
            Emission, Ambient, SunDirection, SunColor, LightCount, LightPosition, LightDirection, LightColor, FogColor, Fog;

        public SurfaceLocations(Shader s)
        {
            int L(string name) => Raylib.GetShaderLocation(s, name);
            ViewProj = L("uViewProj");
            CameraPos = L("uCameraPos");
            PartDistance = L("uPartDistance");
            OutlineWidth = L("uOutlineWidth");
            Viewport = L("uViewport");
            Texture = L("uTexture");
            TexTransform = L("uTexTransform");
            FlatColor = L("uFlatColor");
            Emission = L("uEmission");
            Ambient = L("uAmbient");
            SunDirection = L("uSunDirection");
            SunColor = L("uSunColor");
            LightCount = L("uLightCount");
            LightPosition = L("uLightPosition");
            LightDirection = L("uLightDirection");
            LightColor = L("uLightColor");
            FogColor = L("uFogColor");
            Fog = L("uFog");
        }
    }

    private sealed class DomeLocations
    {
        public readonly int ViewProj, SkyTop, SkyHorizon, SunDirection, SunColor, FogColor;

        public DomeLocations(Shader s)
        {
            int L(string name) => Raylib.GetShaderLocation(s, name);
            ViewProj = L("uViewProj");
            SkyTop = L("uSkyTop");
            SkyHorizon = L("uSkyHorizon");
            SunDirection = L("uSunDirection");
            SunColor = L("uSunColor");
            FogColor = L("uFogColor");
        }
    }

    private sealed class SkyLocations
    {
        public readonly int InverseViewProj, CameraPos, SkyTop, SkyHorizon, SunDirection, SunColor, FogColor;

        public SkyLocations(Shader s)
        {
            int L(string name) => Raylib.GetShaderLocation(s, name);
            InverseViewProj = L("uInverseViewProj");
            CameraPos = L("uCameraPos");
            SkyTop = L("uSkyTop");
            SkyHorizon = L("uSkyHorizon");
            SunDirection = L("uSunDirection");
            SunColor = L("uSunColor");
            FogColor = L("uFogColor");
        }
    }

    public void Dispose()
    {
        ForgetChunks();
        _shadows.Dispose();
        _mask.Dispose();
        _cache.Dispose();
        foreach (var b in _instanceBuffers) b.Dispose();
        _lineBuffer.Dispose();
        Rlgl.UnloadVertexArray(_lineVao);
        Rlgl.UnloadVertexArray(_skyVao);
        _sunPatch.Dispose();
        Rlgl.UnloadVertexArray(_domeVao);
        Rlgl.UnloadVertexBuffer(_domeVbo);
        Rlgl.UnloadVertexBuffer(_domeEbo);
        Raylib.UnloadShader(_dome);
        foreach (var p in _programs)
        {
            if (p is not null) Raylib.UnloadShader(p.Shader);
        }
        Raylib.UnloadShader(_sky);
    }
}
