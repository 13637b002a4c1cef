using System.Numerics;
using Savanna.Runtime.Rendering;

namespace Savanna.Runtime.Tests.Rendering;

/// <summary>A headless runtime with one camera at the origin looking along +Z, and a draw-list builder for a 1280 × 720 picture.</summary>
internal sealed class DrawListFixture
{
    public static readonly Mesh Cube = Meshes.Box(new Vector3(2f));

    public DrawListFixture()
        : this(new DrawListBuilder(maxLights: 2))
    {
    }

    /// <summary>A fixture drawing through a builder another fixture may share, as one window draws one runtime after another.</summary>
    public DrawListFixture(DrawListBuilder builder)
    {
        Builder = builder;
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        Camera = Runtime.CreateObject("Camera").Add<Camera>();
        Camera.FarClip = 100f;
    }

    public GameRuntime Runtime { get; }

    public Camera Camera { get; }

    public DrawListBuilder Builder { get; }

    public DrawList Build() => Builder.Build(Runtime.Rendering, 1280, 720);

    /// <summary>The main camera's view in a fresh list.</summary>
    public ViewDraws View() => Build().Views.ToArray().Single(v => v.Camera == Camera);

    public MeshRenderer Add(string name, Vector3 at, Mesh? mesh = null, Material? material = null, bool isStatic = false, int layer = 0, SceneObject? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Position = at;
        obj.Layer = layer;
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.SharedMaterial = material ?? new Material(name, Color.Grey);
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>Every mesh a view names, merged or not: what the drawer would upload for it.</summary>
    public static HashSet<Mesh> Named(ViewDraws view)
    {
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var c in view.Chunks) meshes.Add(c.Chunk.Geometry);
        foreach (var b in view.Batches) meshes.Add(b.Mesh);
        foreach (var o in view.Outlines) meshes.Add(o.Mesh);
        foreach (var t in view.Transparent) meshes.Add(t.Mesh);
        return meshes;
    }

    /// <summary>True when the view draws the renderer: as a copy in a batch or by itself, or as a merged part near enough to stay.</summary>
    public static bool Draws(ViewDraws view, MeshRenderer r)
    {
        var model = r.Owner.LocalToWorld;
        foreach (var b in view.Batches)
        {
            if (b.Mesh == r.Mesh && b.Instances.ToArray().Any(i => i.Model == model)) return true;
        }
        foreach (var t in view.Transparent)
        {
            if (t.Mesh == r.Mesh && t.Instance.Model == model) return true;
        }
        // The drawer leaves out a merged part whose centre lies beyond the chunk's part distance.
        var centre = Vector3.Transform(r.Mesh!.Centre, model);
        foreach (var c in view.Chunks)
        {
            bool near = c.PartDistance <= 0f || Vector3.Distance(centre, view.Position) <= c.PartDistance;
            if (near && Array.IndexOf(c.Chunk.Origins, centre) >= 0) return true;
        }
        return false;
    }
}
