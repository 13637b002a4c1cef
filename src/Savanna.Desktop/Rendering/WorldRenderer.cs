using System.Numerics;
using Raylib_cs;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using RuntimeColor = Savanna.Runtime.Color;
using RuntimeTexture = Savanna.Runtime.Rendering.Texture2D;
using Material = Savanna.Runtime.Rendering.Material;
using Mesh = Savanna.Runtime.Rendering.Mesh;
using Camera = Savanna.Runtime.Rendering.Camera;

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
}

/// <summary>
/// Draws the world as the scene describes it: every enabled camera in depth order, each with its sky (or
/// only a fresh depth buffer), merged static scenery, the other mesh renderers drawn instanced by mesh and
/// look, outline hulls around highlighted hierarchies, transparent surfaces back to front, and lines.
/// </summary>
/// <remarks>
/// Culling: the camera's layer mask, its per-layer distances (measured to each object's centre), and
/// the view volume against each object's bounding sphere. Front faces are GL's back faces here because
/// the view mirrors the left-handed world (<see cref="ViewMath"/>), so the renderer culls GL_FRONT.
/// </remarks>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[16];
    private readonly Shader _sky;
    private readonly SkyLocations _s;
    private SurfaceProgram? _current;
    private uint _boundTexture;
    private long _pass;
    private CameraUniforms _camera;
    private readonly GpuCache _cache = new(repeat: true);
    private readonly StaticScenery _scenery = new();
    private readonly List<StreamBuffer> _instanceBuffers = new();
    private readonly StreamBuffer _lineBuffer = new();
    private readonly uint _lineVao;
    private readonly uint _skyVao;
    private readonly uint _skyVbo;
    private readonly Material _defaultMaterial = new("default", new RuntimeColor(0.7f, 0.7f, 0.7f));

    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<ChunkDraw> _chunkDraws = new();
    private readonly List<SingleDraw> _outlines = new();
    private readonly List<SingleDraw> _transparent = new();
    private readonly List<MeshRenderer> _hierarchy = new();
    private readonly List<Light> _nearLights = new();
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightCol = new Vector4[Shaders.MaxLights];
    private GpuInstance[] _instances = new GpuInstance[1024];
    private int _instanceCount;
    private GpuVertex[] _lineVertices = new GpuVertex[64];
    private long _frame;

    // A material whose texture is offset joins the key itself rather than its offset: a scrolling
    // texture changes its offset every frame, and a key by offset would make a new batch each frame.
    private readonly record struct BatchKey(Mesh Mesh, RuntimeTexture? Texture, Material? Offsetting, Vector2 Scale, bool Unlit, RuntimeColor Emission);

    private sealed class Batch
    {
        public required GpuMesh Gpu;
        public required BatchKey Key;
        public Vector2 Offset;
        public GpuInstance[] Items = new GpuInstance[8];
        public int Count;
        public int First;
        public float Nearest;
        public Vector3 Min;
        public Vector3 Max;
        public long LastUsed;
    }

    private readonly record struct ChunkDraw(StaticChunk Chunk, int Instance, float PartDistance, float Distance);

    private readonly record struct SingleDraw(GpuMesh Gpu, int Instance, Material Material, RuntimeColor Outline, float Distance, Vector3 Centre = default, float Radius = 0f);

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
        public long Pass = -1;
        public LookState Look;
    }

    public WorldRenderer()
    {
        _sky = Compile(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        _s = new SkyLocations(_sky);
        foreach (var v in new[] { SurfaceVariant.Plain, SurfaceVariant.Textured, SurfaceVariant.Outline }) Program(v);

        _lineVao = Rlgl.LoadVertexArray();

        // One triangle that covers the screen.
        var tri = stackalloc float[] { -1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f };
        _skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_skyVao);
        _skyVbo = Rlgl.LoadVertexBuffer(tri, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, 12, 0);
        Rlgl.EnableVertexAttribute(0);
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

    /// <summary>Merged scenery, for tests and the benchmark.</summary>
    public StaticScenery Scenery => _scenery;

    public GpuCache Cache => _cache;

    /// <summary>Draws every enabled camera of the runtime into the current frame buffer.</summary>
    public void Render(GameRuntime runtime, int width, int height)
    {
        _frame++;
        _cache.BeginFrame(_frame);
        var stats = new RenderStats();
        Rlgl.DrawRenderBatchActive(); // raylib's own pending draws go first

        var world = runtime.Rendering;
        _scenery.Refresh(world, _cache);

        _cameras.Clear();
        foreach (var c in world.Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--; // stable: equal depths keep creation order
            _cameras.Insert(at, c);
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_instanceBuffers.Count <= i) _instanceBuffers.Add(new StreamBuffer());
            DrawCamera(world, _cameras[i], _instanceBuffers[i], width, height, ref stats);
        }
        stats.Cameras = _cameras.Count;
        RestoreState();
        Stats = stats;

        _cache.Sweep();
        PruneBatches();
    }

    private void DrawCamera(RenderWorld world, Camera cam, StreamBuffer instanceBuffer, int width, int height, ref RenderStats stats)
    {
        var pos = cam.Owner.Position;
        var view = ViewMath.View(pos, cam.Owner.Rotation);
        var proj = ViewMath.Projection(cam.FieldOfView, width / (float)Math.Max(1, height), cam.NearClip, cam.FarClip);
        var viewProj = view * proj;
        var frustum = Frustum.From(viewProj);
        var env = world.Environment;
        var (sunDir, sunColor) = PickLights(world, pos);
        _pass++;
        _camera = new CameraUniforms
        {
            ViewProj = viewProj,
            Position = pos,
            Fog = new Vector4(FogMode(env), env.FogStart, env.FogEnd, MathF.Max(0f, env.FogDensity)),
            FogColor = Rgb(env.FogColor),
            Ambient = Rgb(env.Ambient),
            SunDirection = sunDir,
            SunColor = sunColor,
            Viewport = new Vector2(width, height),
            OutlineWidth = MathF.Max(2f, 3f * height / 720f),
        };

        Gl.ClearDepth();
        Collect(world, cam, pos, frustum, ref stats);
        if (_instanceCount > 0) instanceBuffer.Write<GpuInstance>(_instances.AsSpan(0, _instanceCount));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        Rlgl.DisableColorBlend();
        Rlgl.ActiveTextureSlot(0);
        _boundTexture = 0;

        // Opaque surfaces nearest first, so hidden pixels fail the depth test before they are shaded.
        _chunkDraws.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var d in _chunkDraws)
        {
            var m = d.Chunk.Material;
            int lights = LightsReaching(d.Chunk.Centre, d.Chunk.Radius);
            if (m is null) ApplyLook(null, Vector2.Zero, Vector2.One, false, RuntimeColor.Black, d.PartDistance, lights);
            else ApplyLook(m.Texture, m.TextureOffset, m.TextureScale, m.Unlit, m.Emission, d.PartDistance, lights);
            DrawMesh(d.Chunk.Mesh, instanceBuffer.Id, d.Instance, 1, ref stats);
        }

        _used.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        foreach (var b in _used)
        {
            var k = b.Key;
            var centre = (b.Min + b.Max) * 0.5f;
            ApplyLook(k.Texture, b.Offset, k.Scale, k.Unlit, k.Emission, 0f, LightsReaching(centre, Vector3.Distance(b.Max, centre)));
            DrawMesh(b.Gpu, instanceBuffer.Id, b.First, b.Count, ref stats);
        }

        if (_outlines.Count > 0)
        {
            // The hull: back faces pushed outwards in one flat colour; the object's own faces hide its inside.
            Rlgl.SetCullFace(CullGlBack);
            var p = Use(SurfaceVariant.Outline);
            foreach (var o in _outlines)
            {
                var flat = new Vector4(o.Outline.R, o.Outline.G, o.Outline.B, 1f);
                if (!p.Look.Valid || p.Look.Flat != flat) SetVec4(p.U.FlatColor, flat);
                p.Look.Flat = flat;
                p.Look.Valid = true;
                DrawMesh(o.Gpu, instanceBuffer.Id, o.Instance, 1, ref stats);
            }
            Rlgl.SetCullFace(CullGlFront);
        }

        if (cam.Clear == CameraClear.Sky) DrawSky(env, ref stats);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent)
            {
                var m = t.Material;
                ApplyLook(m.Texture, m.TextureOffset, m.TextureScale, m.Unlit, m.Emission, 0f, LightsReaching(t.Centre, t.Radius));
                DrawMesh(t.Gpu, instanceBuffer.Id, t.Instance, 1, ref stats);
            }
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
        }

        DrawLines(world, cam, pos, instanceBuffer.Id, ref stats);
        Rlgl.DisableVertexArray();
    }

    private static float FogMode(Runtime.Rendering.Environment env) => !env.FogEnabled ? 0f : env.FogMode switch
    {
        Runtime.Rendering.FogMode.Exponential => 2f,
        Runtime.Rendering.FogMode.ExponentialSquared => 3f,
        _ => 1f,
    };

    // ---- gathering what one camera sees ----

    private void Collect(RenderWorld world, Camera cam, Vector3 camPos, in Frustum frustum, ref RenderStats stats)
    {
        _instanceCount = 0;
        _chunkDraws.Clear();
        _outlines.Clear();
        _transparent.Clear();
        foreach (var b in _used) b.Count = 0;
        _used.Clear();
        AddInstance(GpuInstance.Identity); // instance 0: lines

        foreach (var chunk in _scenery.Chunks)
        {
            if (!cam.DrawsLayer(chunk.Layer)) continue;
            float own = OwnDistance(cam, chunk.Layer);
            if (own > 0f && Vector3.Distance(chunk.Centre, camPos) - chunk.Radius > own) continue;
            if (!frustum.Touches(chunk.Centre, chunk.Radius)) continue;
            var tint = chunk.Material?.Color ?? RuntimeColor.White;
            int inst = AddInstance(new GpuInstance(Matrix4x4.Identity, tint));
            _chunkDraws.Add(new ChunkDraw(chunk, inst, own, MathF.Max(0f, Vector3.Distance(chunk.Centre, camPos) - chunk.Radius)));
            stats.Chunks++;
        }

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            int layer = r.Owner.Layer;
            if (!cam.DrawsLayer(layer)) continue;
            if (r.IsStatic && _scenery.Takes(r, _cache)) continue;
            var gpu = _cache.Mesh(r.Mesh);
            var model = r.Owner.LocalToWorld;
            if (!Visible(cam, layer, camPos, frustum, gpu, model, r.Owner.LossyScale, out var centre, out float radius)) continue;

            var mat = r.SharedMaterial ?? _defaultMaterial;
            var tex = mat.Texture is null ? null : _cache.Texture(mat.Texture);
            var instance = new GpuInstance(model, mat.Color);
            stats.Renderers++;
            if (mat.Color.A < 0.999f || tex is { HasTransparency: true })
            {
                _transparent.Add(new SingleDraw(gpu, AddInstance(instance), mat, default, Vector3.DistanceSquared(centre, camPos), centre, radius));
                continue;
            }
            var key = new BatchKey(r.Mesh, mat.Texture, mat.TextureOffset == Vector2.Zero ? null : mat, mat.TextureScale, mat.Unlit, mat.Emission);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { Gpu = gpu, Key = key };
                _batches[key] = batch;
            }
            float near = Vector3.DistanceSquared(centre, camPos);
            var lo = centre - new Vector3(radius);
            var hi = centre + new Vector3(radius);
            if (batch.Count == 0)
            {
                _used.Add(batch);
                batch.Offset = mat.TextureOffset;
                batch.Nearest = near;
                batch.Min = lo;
                batch.Max = hi;
            }
            else
            {
                batch.Nearest = MathF.Min(batch.Nearest, near);
                batch.Min = Vector3.Min(batch.Min, lo);
                batch.Max = Vector3.Max(batch.Max, hi);
            }
            if (batch.Count == batch.Items.Length) Array.Resize(ref batch.Items, batch.Items.Length * 2);
            batch.Items[batch.Count++] = instance;
            batch.LastUsed = _frame;
        }

        foreach (var b in _used)
        {
            b.First = _instanceCount;
            EnsureInstances(b.Count);
            Array.Copy(b.Items, 0, _instances, _instanceCount, b.Count);
            _instanceCount += b.Count;
        }

        foreach (var h in world.Highlights)
        {
            if (!h.IsLit || !h.IsActiveAndEnabled) continue;
            _hierarchy.Clear();
            h.Owner.FindAllInChildren(_hierarchy);
            foreach (var r in _hierarchy)
            {
                if (!r.IsActiveAndEnabled || r.Mesh is null || !cam.DrawsLayer(r.Owner.Layer)) continue;
                var gpu = _cache.Mesh(r.Mesh);
                var model = r.Owner.LocalToWorld;
                if (!Visible(cam, r.Owner.Layer, camPos, frustum, gpu, model, r.Owner.LossyScale, out _, out _)) continue;
                int inst = AddInstance(new GpuInstance(model, RuntimeColor.White));
                _outlines.Add(new SingleDraw(gpu, inst, _defaultMaterial, h.Color, 0f));
            }
        }
    }

    private static float OwnDistance(Camera cam, int layer)
    {
        var d = cam.LayerCullDistances;
        return d is not null && layer < d.Length && d[layer] > 0f && float.IsFinite(d[layer]) ? d[layer] : 0f;
    }

    private static bool Visible(Camera cam, int layer, Vector3 camPos, in Frustum frustum, GpuMesh gpu, in Matrix4x4 model, Vector3 scale,
        out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(gpu.Centre, model);
        radius = gpu.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float own = OwnDistance(cam, layer);
        if (own > 0f && Vector3.Distance(centre, camPos) > own) return false;
        return frustum.Touches(centre, radius);
    }

    /// <summary>All the camera's lights when any of them reaches a sphere, else none: distant draws skip the light loop.</summary>
    private int LightsReaching(Vector3 centre, float radius)
    {
        for (int i = 0; i < LightCount; i++)
        {
            var l = _lightPos[i];
            if (l.W < 0f || Vector3.Distance(new Vector3(l.X, l.Y, l.Z), centre) < radius + l.W) return LightCount;
        }
        return 0;
    }

    private int AddInstance(in GpuInstance instance)
    {
        EnsureInstances(1);
        _instances[_instanceCount] = instance;
        return _instanceCount++;
    }

    private void EnsureInstances(int more)
    {
        if (_instanceCount + more <= _instances.Length) return;
        Array.Resize(ref _instances, Math.Max(_instances.Length * 2, _instanceCount + more));
    }

    /// <summary>The sun (the first shining directional light) and up to eight other lights, nearest first.</summary>
    private (Vector3 Direction, Vector3 Color) PickLights(RenderWorld world, Vector3 camPos)
    {
        Light? sun = null;
        _nearLights.Clear();
        foreach (var l in world.Lights)
        {
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            if (sun is null && l.Kind == LightKind.Directional) sun = l;
            else _nearLights.Add(l);
        }
        if (_nearLights.Count > Shaders.MaxLights)
        {
            _nearLights.Sort((a, b) => Reach(a, camPos).CompareTo(Reach(b, camPos)));
        }
        int n = Math.Min(_nearLights.Count, Shaders.MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = _nearLights[i];
            var p = l.Owner.Position;
            var f = l.Owner.Forward;
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
            _lightPos[i] = new Vector4(p, l.Kind == LightKind.Directional ? -1f : MathF.Max(l.Range, 0.01f));
            _lightDir[i] = new Vector4(f, l.Kind == LightKind.Spot ? MathF.Cos(half) : -2f);
            _lightCol[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, MathF.Cos(half * 0.75f));
        }
        LightCount = n;
        if (sun is null) return (new Vector3(0f, -1f, 0f), Vector3.Zero);
        var c = sun.Color;
        return (sun.Owner.Forward, new Vector3(c.R, c.G, c.B) * sun.Intensity);
    }

    private int LightCount { get; set; }

    private static float Reach(Light l, Vector3 camPos)
        => l.Kind == LightKind.Directional ? float.MinValue : Vector3.Distance(l.Owner.Position, camPos) - l.Range;

    // ---- programs and drawing ----

    private SurfaceProgram Program(SurfaceVariant variant)
    {
        int i = (int)variant;
        if (_programs[i] is { } p) return p;
        var (vs, fs) = Shaders.Surface(variant);
        var shader = Compile(vs, fs, "surface (" + variant + ")");
        return _programs[i] = new SurfaceProgram { Shader = shader, U = new SurfaceLocations(shader) };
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
            if (LightCount > 0)
            {
                fixed (Vector4* lp = _lightPos) Rlgl.SetUniform(u.LightPosition, lp, (int)ShaderUniformDataType.Vec4, LightCount);
                fixed (Vector4* ld = _lightDir) Rlgl.SetUniform(u.LightDirection, ld, (int)ShaderUniformDataType.Vec4, LightCount);
                fixed (Vector4* lc = _lightCol) Rlgl.SetUniform(u.LightColor, lc, (int)ShaderUniformDataType.Vec4, LightCount);
            }
        }
        return p;
    }

    private void ApplyLook(RuntimeTexture? texture, Vector2 offset, Vector2 scale, bool unlit, RuntimeColor emission, float partDistance, int lights)
    {
        var variant = (texture is null ? 0 : SurfaceVariant.Textured) | (unlit ? SurfaceVariant.Unlit : 0) | (partDistance > 0f ? SurfaceVariant.PartDistance : 0);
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

    private void DrawSky(Runtime.Rendering.Environment env, ref RenderStats stats)
    {
        Matrix4x4.Invert(_camera.ViewProj, out var inverse);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(_sky.Id);
        _current = null;
        Rlgl.SetUniformMatrix(_s.InverseViewProj, inverse);
        SetVec3(_s.CameraPos, _camera.Position);
        SetVec3(_s.SkyTop, Rgb(env.SkyTop));
        SetVec3(_s.SkyHorizon, Rgb(env.SkyHorizon));
        SetVec3(_s.SunDirection, _camera.SunDirection);
        SetVec3(_s.SunColor, _camera.SunColor);
        SetVec4(_s.FogColor, new Vector4(Rgb(env.FogColor), env.FogEnabled ? 1f : 0f));
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
    }

    private static void DrawMesh(GpuMesh gpu, uint instanceVbo, int first, int count, ref RenderStats stats)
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
    }

    private void DrawLines(RenderWorld world, Camera cam, Vector3 camPos, uint instanceVbo, ref RenderStats stats)
    {
        int n = 0;
        foreach (var line in world.Lines)
        {
            if (!line.IsActiveAndEnabled || !cam.DrawsLayer(line.Owner.Layer)) continue;
            var a = line.Start;
            var b = line.End;
            var along = b - a;
            if (along.LengthSquared() < 1e-12f || !MathUtil.IsFinite(along)) continue;
            // A ribbon that turns its face to the camera.
            var side = Vector3.Cross(along, camPos - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Rotations.Up);
            side = MathUtil.SafeNormalize(side) * (MathF.Max(line.Width, 0.001f) * 0.5f);
            if (_lineVertices.Length < n + 6) Array.Resize(ref _lineVertices, _lineVertices.Length * 2);
            uint c = GpuVertex.Pack(line.Color);
            var p0 = a - side;
            var p1 = a + side;
            var p2 = b + side;
            var p3 = b - side;
            _lineVertices[n++] = new GpuVertex { Position = p0, Color = c };
            _lineVertices[n++] = new GpuVertex { Position = p1, Color = c };
            _lineVertices[n++] = new GpuVertex { Position = p2, Color = c };
            _lineVertices[n++] = new GpuVertex { Position = p0, Color = c };
            _lineVertices[n++] = new GpuVertex { Position = p2, Color = c };
            _lineVertices[n++] = new GpuVertex { Position = p3, Color = c };
        }
        if (n == 0) return;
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

    private void PruneBatches()
    {
        if (_frame % 300 != 0) return;
        List<BatchKey>? stale = null;
        foreach (var (key, b) in _batches)
        {
            if (_frame - b.LastUsed > 300) (stale ??= new()).Add(key);
        }
        if (stale is null) return;
        foreach (var k in stale) _batches.Remove(k);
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
        _scenery.Dispose();
        _cache.Dispose();
        foreach (var b in _instanceBuffers) b.Dispose();
        _lineBuffer.Dispose();
        Rlgl.UnloadVertexArray(_lineVao);
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyVbo);
        foreach (var p in _programs)
        {
            if (p is not null) Raylib.UnloadShader(p.Shader);
        }
        Raylib.UnloadShader(_sky);
    }
}
