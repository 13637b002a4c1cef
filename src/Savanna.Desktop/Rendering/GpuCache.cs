using Raylib_cs;
using RuntimeMesh = Savanna.Runtime.Rendering.Mesh;
using RuntimeTexture = Savanna.Runtime.Rendering.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Savanna.Desktop.Rendering;

/// <summary>A picture on the graphics card and what the renderer needs to know about it.</summary>
internal sealed class GpuTexture
{
    public RaylibTexture Texture;
    public int Version;
    public long LastUsed;
}

/// <summary>
/// Game meshes and textures uploaded once each, keyed by the object itself; a texture is uploaded again
/// when its version changes. Entries nobody has drawn for a while are freed, so scenes that make their
/// meshes afresh on every load do not fill the card.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const long KeepFrames = 600;

    private readonly Dictionary<RuntimeMesh, (GpuMesh Gpu, long LastUsed)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RuntimeTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private readonly HashSet<object> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly bool _repeat;
    private long _frame;

    /// <param name="repeat">World textures tile; interface pictures clamp at their edges.</param>
    public GpuCache(bool repeat)
    {
        _repeat = repeat;
    }

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public void BeginFrame(long frame) => _frame = frame;

    /// <summary>True while the mesh is on the card.</summary>
    public bool Holds(RuntimeMesh mesh) => _meshes.ContainsKey(mesh);

    /// <summary>True while the texture is on the card.</summary>
    public bool Holds(RuntimeTexture texture) => _textures.ContainsKey(texture);

    /// <summary>Keeps a mesh on the card, if it is there, however long nobody draws it.</summary>
    public void Keep(RuntimeMesh mesh)
    {
        if (_meshes.ContainsKey(mesh)) _kept.Add(mesh);
    }

    /// <summary>Keeps a texture on the card, if it is there, however long nobody draws it.</summary>
    public void Keep(RuntimeTexture texture)
    {
        if (_textures.ContainsKey(texture)) _kept.Add(texture);
    }

    public GpuMesh Mesh(RuntimeMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            if (e.LastUsed != _frame) _meshes[mesh] = (e.Gpu, _frame);
            return e.Gpu;
        }
        var gpu = GpuMesh.From(mesh);
        _meshes[mesh] = (gpu, _frame);
        return gpu;
    }

    public GpuTexture Texture(RuntimeTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new GpuTexture();
            Upload(texture, e, fresh: true);
            _textures[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            Upload(texture, e, fresh: false);
        }
        e.LastUsed = _frame;
        return e;
    }

    private void Upload(RuntimeTexture source, GpuTexture e, bool fresh)
    {
        var bytes = new byte[source.Width * source.Height * 4];
        var px = source.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            uint c = GpuVertex.Pack(px[i]);
            bytes[i * 4] = (byte)c;
            bytes[i * 4 + 1] = (byte)(c >> 8);
            bytes[i * 4 + 2] = (byte)(c >> 16);
            bytes[i * 4 + 3] = (byte)(c >> 24);
        }
        fixed (byte* p = bytes)
        {
            if (fresh)
            {
                uint id = Rlgl.LoadTexture(p, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Texture = new RaylibTexture { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            else
            {
                Rlgl.UpdateTexture(e.Texture.Id, 0, 0, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }
        Raylib.GenTextureMipmaps(ref e.Texture);
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(e.Texture, _repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = source.Version;
    }

    /// <summary>Frees what has not been drawn for a while; call once a frame.</summary>
    public void Sweep()
    {
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (mesh, e) in _meshes)
        {
            if (_frame - e.LastUsed > KeepFrames && !_kept.Contains(mesh)) _stale.Add(mesh);
        }
        foreach (var (tex, e) in _textures)
        {
            if (_frame - e.LastUsed > KeepFrames && !_kept.Contains(tex)) _stale.Add(tex);
        }
        foreach (var key in _stale)
        {
            if (key is RuntimeMesh m && _meshes.Remove(m, out var me)) me.Gpu.Dispose();
            else if (key is RuntimeTexture t && _textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in _meshes) e.Gpu.Dispose();
        foreach (var (_, e) in _textures) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
        _kept.Clear();
    }
}
