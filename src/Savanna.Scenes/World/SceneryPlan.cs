using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.World;

/// <summary>
/// A ground's scenery laid out and not yet made: every piece's name, place, mesh and look, in the order
/// the objects are made. It holds no object and no runtime, so one plan may be made on any thread and
/// used by any number of builds; each build gets its own objects and its own three materials.
/// </summary>
public sealed class SceneryPlan
{
    private readonly SceneryBuilder.Piece[] _pieces;

    internal SceneryPlan(IReadOnlyList<SceneryBuilder.Piece> pieces, int count)
    {
        _pieces = pieces.ToArray();
        Count = count;
    }

    /// <summary>How many scenery things the plan places (the far land's silhouettes one by one, though they are merged into a few objects).</summary>
    public int Count { get; }

    /// <summary>Objects the plan makes.</summary>
    public int Objects => _pieces.Length;

    /// <summary>Makes the "Scenery" object under <paramref name="parent"/> and the plan's pieces under it; returns it.</summary>
    public SceneObject AddTo(GameRuntime runtime, SceneObject parent)
    {
        var root = runtime.CreateObject("Scenery", parent);
        AddPieces(runtime, root);
        return root;
    }

    internal void AddPieces(GameRuntime runtime, SceneObject root)
    {
        var vegetation = new Material("Vegetation", Color.White);
        var stone = new Material("Stone", Color.White);
        var grass = new Material("Grass", Color.White);
        foreach (var p in _pieces)
        {
            var obj = runtime.CreateObject(p.Name, root);
            if (p.Position is { } position) obj.Position = position;
            if (p.Rotation is { } rotation) obj.Rotation = rotation;
            if (p.Scale is { } scale) obj.LocalScale = new System.Numerics.Vector3(scale);
            if (p.Layer is { } layer) obj.Layer = layer;
            var r = obj.Add<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.SharedMaterial = p.Surface switch
            {
                SceneryBuilder.Surface.Stone => stone,
                SceneryBuilder.Surface.Grass => grass,
                _ => vegetation,
            };
            if (p.IsStatic) r.IsStatic = true;
            r.CastsShadows = p.CastsShadows;
            SceneryBuilder.AddCollider(obj, p.Kind, p.Mesh);
        }
    }
}
