using System.Numerics;
using System.Runtime.InteropServices;

namespace Savanna.Runtime.Rendering;

/// <summary>One copy of a mesh to draw: its model matrix (row-vector convention) and the colour it is tinted with.</summary>
public readonly record struct DrawInstance(Matrix4x4 Model, Color Tint);

/// <summary>A piece of merged scenery in view.</summary>
/// <param name="Chunk">The merged scenery, in its distant form when the view sees it small.</param>
/// <param name="PartDistance">The layer's cull distance in metres, when above 0: parts whose centres lie beyond it are left out.</param>
/// <param name="Distance">From the camera to the nearest point of the chunk's bounding sphere, in metres (0 inside it).</param>
/// <param name="NearLights">True when a light besides the sun reaches the chunk.</param>
public readonly record struct ChunkDraw(SceneryChunk Chunk, float PartDistance, float Distance, bool NearLights);

/// <summary>
/// A surface seen through, drawn by itself after everything opaque, with its material's look; its
/// distance is the squared distance in square metres from the camera to the centre of its bounding
/// sphere, and near lights reach it when a light besides the sun touches that sphere.
/// </summary>
public readonly record struct TransparentDraw(Mesh Mesh, Material Material, DrawInstance Instance, float Distance, Vector3 Centre, float Radius, bool NearLights);

/// <summary>One mesh of a highlighted hierarchy, drawn as an outline hull in the highlight's colour.</summary>
public readonly record struct OutlineDraw(Mesh Mesh, Matrix4x4 Model, Color Color);

/// <summary>A line as a ribbon turned to face the camera: the corners A, B, C, D go round it.</summary>
public readonly record struct LineQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color);

/// <summary>A light besides the sun, as the view sees it.</summary>
/// <param name="Position">Where the light is, in world coordinates.</param>
/// <param name="Range">Reach in metres; below 0 for a directional light, which reaches everything.</param>
/// <param name="Direction">The way it shines (its object's forward axis).</param>
/// <param name="ConeOuter">Cosine of the spot's outer half-angle; −2 for a light that shines all round.</param>
/// <param name="Color">Colour times intensity.</param>
/// <param name="ConeInner">Cosine of the angle within which a spot shines fully.</param>
public readonly record struct ViewLight(Vector3 Position, float Range, Vector3 Direction, float ConeOuter, Vector3 Color, float ConeInner);

/// <summary>
/// Copies of one mesh in one look, drawn together. The tint of each copy is its material's colour, so
/// materials that differ only in colour share a batch.
/// </summary>
public sealed class DrawBatch
{
    private DrawInstance[] _items = new DrawInstance[8];

    internal DrawBatch(DrawBatchKey key) => Key = key;

    internal DrawBatchKey Key { get; }

    public Mesh Mesh => Key.Mesh;

    public Texture2D? Texture => Key.Texture;

    /// <summary>Texture offset, in texture units, of the first copy this frame.</summary>
    public Vector2 Offset { get; internal set; }

    public Vector2 Scale => Key.Scale;

    public bool Unlit => Key.Unlit;

    public Color Emission => Key.Emission;

    public int Count { get; private set; }

    public ReadOnlySpan<DrawInstance> Instances => _items.AsSpan(0, Count);

    /// <summary>Squared distance in square metres from the camera to the nearest copy's centre.</summary>
    public float Nearest { get; internal set; }

    /// <summary>Corners of the box round every copy's bounding sphere.</summary>
    public Vector3 Min { get; internal set; }

    public Vector3 Max { get; internal set; }

    /// <summary>True when a light besides the sun reaches the box round the copies.</summary>
    public bool NearLights { get; internal set; }

    internal long LastUsed { get; set; }

    internal void Add(in DrawInstance instance)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = instance;
    }

    internal void Reset() => Count = 0;
}

/// <summary>
/// What makes copies share a batch. A material whose texture is offset joins the key itself rather than
/// its offset: a scrolling texture changes its offset every frame, and a key by offset would make a new
/// batch each frame.
/// </summary>
internal readonly record struct DrawBatchKey(Mesh Mesh, Texture2D? Texture, Material? Offsetting, Vector2 Scale, bool Unlit, Color Emission);

/// <summary>What one camera draws this frame, in the order it is drawn.</summary>
public sealed class ViewDraws
{
    private readonly ViewLight[] _lights;
    private ViewVolume _volume;
    internal readonly List<ChunkDraw> ChunkList = new();
    internal readonly List<DrawBatch> BatchList = new();
    internal readonly List<OutlineDraw> OutlineList = new();
    internal readonly List<TransparentDraw> TransparentList = new();
    internal readonly List<LineQuad> LineList = new();
    internal readonly Dictionary<DrawBatchKey, DrawBatch> BatchByKey = new();

    internal ViewDraws(Camera camera, int maxLights)
    {
        Camera = camera;
        _lights = new ViewLight[maxLights];
    }

    public Camera Camera { get; internal set; }

    /// <summary>The camera's position in the world when the list was made.</summary>
    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; }

    public Lens Lens { get; internal set; }

    /// <summary>What the camera can see; by reference, as it is tested once for everything drawn.</summary>
    public ref readonly ViewVolume Volume => ref _volume;

    /// <summary>The way the sunlight travels; straight down without a sun.</summary>
    public Vector3 SunDirection { get; internal set; }

    /// <summary>The sun's colour times its intensity; black without a sun.</summary>
    public Vector3 SunColor { get; internal set; }

    /// <summary>Lights besides the sun, nearest first, at most the builder's limit.</summary>
    public ReadOnlySpan<ViewLight> Lights => _lights.AsSpan(0, LightCount);

    internal int LightCount { get; set; }

    /// <summary>Merged scenery in view, nearest first.</summary>
    public ReadOnlySpan<ChunkDraw> Chunks => CollectionsMarshal.AsSpan(ChunkList);

    /// <summary>Opaque moving renderers by mesh and look, the batch with the nearest copy first.</summary>
    public ReadOnlySpan<DrawBatch> Batches => CollectionsMarshal.AsSpan(BatchList);

    /// <summary>Outline hulls round highlighted hierarchies.</summary>
    public ReadOnlySpan<OutlineDraw> Outlines => CollectionsMarshal.AsSpan(OutlineList);

    /// <summary>Surfaces seen through, farthest first.</summary>
    public ReadOnlySpan<TransparentDraw> Transparent => CollectionsMarshal.AsSpan(TransparentList);

    public ReadOnlySpan<LineQuad> Lines => CollectionsMarshal.AsSpan(LineList);

    /// <summary>Moving renderers in view, opaque and transparent.</summary>
    public int Renderers { get; internal set; }

    internal void SetLight(int index, in ViewLight light) => _lights[index] = light;

    internal void SetVolume(in ViewVolume volume) => _volume = volume;
}

/// <summary>Everything a frame draws: the enabled cameras in drawing order, each with what it sees.</summary>
public sealed class DrawList
{
    internal readonly List<ViewDraws> ViewList = new();

    internal DrawList(RenderWorld world, SceneryMerge scenery)
    {
        World = world;
        Scenery = scenery;
    }

    /// <summary>The cameras' views, lowest depth first; equal depths keep the cameras' creation order.</summary>
    public ReadOnlySpan<ViewDraws> Views => CollectionsMarshal.AsSpan(ViewList);

    /// <summary>The world the list was made from, for its sky, fog and ambient light.</summary>
    public RenderWorld World { get; internal set; }

    public SceneryMerge Scenery { get; }

    /// <summary>Where on the picture the world shows this frame: every view is culled to it and drawn only inside it.</summary>
    public ScreenWindow Window { get; internal set; }

    /// <summary>The sun's shadow box and what throws shadows into it.</summary>
    public ShadowDraws Shadow { get; internal set; } = new();
}
