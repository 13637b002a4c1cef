using System.Numerics;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.Animals;

/// <summary>What a bullet finds on a part: nothing, or a hit zone of a kind the score keeper names.</summary>
internal enum ZoneKind
{
    None,
    Body,
    Head,
    Arm,
    Leg,
    Rear,
}

/// <summary>One named part of an animal: its place under its parent, its look and its hit zone.</summary>
internal sealed class PartDef
{
    public PartDef(string name, string? parent, Vector3 position, Quaternion rotation)
    {
        Name = name;
        Parent = parent;
        Position = position;
        Rotation = rotation;
    }

    public string Name { get; }

    /// <summary>The parent part's name; null for a part right under the root.</summary>
    public string? Parent { get; }

    /// <summary>Rest pose in the parent's frame.</summary>
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; }

    /// <summary>The pieces of the part's mesh while the model is designed; null for a part nobody sees.</summary>
    public PartMesh? Look { get; set; }

    /// <summary>The merged mesh, once the model is finished.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Where texture coordinates come from on this part (see <see cref="PartMesh.Projection"/>).</summary>
    public (Vector3 U, Vector3 V)? Projection { get; set; }

    public ZoneKind Zone { get; set; }

    /// <summary>The zone's box in the part's frame (also the dead body's collider for the part).</summary>
    public Vector3 BoxCentre { get; set; }

    public Vector3 BoxSize { get; set; }

    public bool HasBox => BoxSize.X > 0f && BoxSize.Y > 0f && BoxSize.Z > 0f;
}

/// <summary>
/// An animal kind's model: the named part hierarchy (root → body → neck → head, four legs with their
/// lower parts, tail...) with meshes, hit-zone boxes and animation clips. Built once per kind and
/// shared by every copy, living or dead, so the renderer draws all copies of a part together.
/// </summary>
internal sealed class AnimalModel
{
    private readonly List<PartDef> _parts = new();
    private readonly Dictionary<string, PartDef> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _clips = new();

    public AnimalModel(string name, Material coat)
    {
        Name = name;
        // Every copy of the kind, in every runtime, is drawn with it.
        Coat = coat.Freeze();
    }

    public string Name { get; }

    /// <summary>The kind's one material; the colours are in the meshes.</summary>
    public Material Coat { get; }

    public IReadOnlyList<PartDef> Parts => _parts;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public PartDef this[string name] => _byName[name];

    public bool Has(string name) => _byName.ContainsKey(name);

    public PartDef Add(string name, string? parent, Vector3 position, Quaternion? rotation = null)
    {
        if (parent is not null && !_byName.ContainsKey(parent)) throw new InvalidOperationException($"{Name}: part '{name}' names a missing parent '{parent}'");
        var part = new PartDef(name, parent, position, rotation ?? Quaternion.Identity);
        _parts.Add(part);
        _byName.Add(name, part);
        return part;
    }

    /// <summary>The mesh pieces of a part, made on first use.</summary>
    public PartMesh Look(string name) => this[name].Look ??= new PartMesh();

    /// <summary>The animation path of a part: the names from the root's child down, joined by '/'.</summary>
    public string PathOf(string name)
    {
        var part = this[name];
        return part.Parent is null ? part.Name : PathOf(part.Parent) + "/" + part.Name;
    }

    /// <summary>The part's rest pose in the root's frame.</summary>
    public (Vector3 Position, Quaternion Rotation) RootPose(string name)
    {
        var part = this[name];
        if (part.Parent is null) return (part.Position, part.Rotation);
        var (pp, pr) = RootPose(part.Parent);
        return (pp + Vector3.Transform(part.Position, pr), Quaternion.Normalize(pr * part.Rotation));
    }

    public void AddClip(AnimationClip clip) => _clips.Add(clip);

    /// <summary>Merges every part's pieces into its mesh.</summary>
    public void Finish()
    {
        foreach (var p in _parts)
        {
            if (p.Look is null || p.Look.PieceCount == 0) continue;
            if (p.Projection is { } proj) p.Look.Projection = proj;
            p.Mesh = p.Look.Build(Name + " " + p.Name);
            p.Look = null;
        }
    }

    public int TriangleCount => _parts.Sum(p => p.Mesh?.TriangleCount ?? 0);
}
