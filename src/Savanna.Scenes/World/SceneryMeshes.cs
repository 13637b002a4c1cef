using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Scenes.World;

/// <summary>
/// Low-poly scenery made in code: acacias, baobabs, bushes, thorn bushes, rocks, termite mounds and
/// grass tufts. Every mesh carries its colours per vertex and is flat shaded, so one white material
/// serves a whole kind and the renderer can merge them. Each stands on its base at the origin.
/// </summary>
public static class SceneryMeshes
{
    private sealed class Parts
    {
        public readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> List = new();
        private readonly List<int> _leaves = new();

        public void Add(Mesh mesh, Matrix4x4 transform, Color tint) => List.Add((mesh, transform, tint));

        /// <summary>A part of the crown: its distant form wraps all of them in one shape.</summary>
        public void AddLeaves(Mesh mesh, Matrix4x4 transform, Color tint)
        {
            _leaves.Add(List.Count);
            Add(mesh, transform, tint);
        }

        /// <summary>Where each crown part is placed, and its colour.</summary>
        public IEnumerable<(Matrix4x4 Transform, Color Tint)> LeafParts() => _leaves.Select(i => (List[i].Transform, List[i].Tint));

        /// <summary>The box round every crown part as placed, and their colours' mean.</summary>
        public (Vector3 Min, Vector3 Max, Color Colour) Leaves()
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            float r = 0f, g = 0f, b = 0f;
            foreach (int i in _leaves)
            {
                var (mesh, transform, tint) = List[i];
                foreach (var v in mesh.Vertices)
                {
                    var w = Vector3.Transform(v, transform);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                r += tint.R;
                g += tint.G;
                b += tint.B;
            }
            float n = Math.Max(1, _leaves.Count);
            return (min, max, new Color(r / n, g / n, b / n));
        }

        public Mesh Build(string name, Parts? distant = null)
            => Faceted(Mesh.Merge(name, List), name, distant is null ? null : Faceted(Mesh.Merge(name + " (distant)", distant.List), name + " (distant)"));
    }

    /// <summary>
    /// One solid, flattened shape round a crown's box, for the distant forms: a point on top, a ring a
    /// little below it, a full-width ring at the waist and a point underneath. Its rings have eight
    /// corners, two of them on each axis, so it is exactly as wide and as tall as the box.
    /// </summary>
    private static void Crown(Parts parts, Vector3 min, Vector3 max, Color colour, float shoulder = 0.72f, float drop = 0.22f, float waist = 0.42f)
    {
        const int sides = 8;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float height = max.Y - min.Y;
        var verts = new List<Vector3> { new(centre.X, max.Y, centre.Z) };
        for (int ring = 0; ring < 2; ring++)
        {
            float k = ring == 0 ? shoulder : 1f;
            float y = ring == 0 ? max.Y - drop * height : min.Y + waist * height;
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.PI * 2f / sides;
                verts.Add(new Vector3(centre.X + MathF.Cos(a) * half.X * k, y, centre.Z + MathF.Sin(a) * half.Z * k));
            }
        }
        verts.Add(new Vector3(centre.X, min.Y, centre.Z));
        int top = 0, bottom = verts.Count - 1;
        var idx = new List<int>();
        // Each triangle turned to face away from the middle of the shape.
        var middle = new Vector3(centre.X, min.Y + waist * height, centre.Z);
        void Tri(int a, int b, int c)
        {
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (Vector3.Dot(n, (verts[a] + verts[b] + verts[c]) / 3f - middle) < 0f) (b, c) = (c, b);
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            int s0 = 1 + i, s1 = 1 + j, w0 = 1 + sides + i, w1 = 1 + sides + j;
            Tri(top, s0, s1);
            Tri(s0, w0, w1);
            Tri(s0, w1, s1);
            Tri(w0, bottom, w1);
        }
        var v = verts.ToArray();
        var mesh = new Mesh("crown", v, new Vector3[v.Length], new Vector2[v.Length], idx.ToArray());
        parts.Add(mesh, Matrix4x4.Identity, colour);
    }

    private static Matrix4x4 At(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>A cylinder standing on its base at the origin, leaning by the rotation, with its foot at <paramref name="foot"/>.</summary>
    private static void Limb(Parts parts, Vector3 foot, Quaternion lean, float r0, float r1, float length, int slices, Color colour)
    {
        var m = Meshes.Cylinder(r0, r1, length, slices, caps: false);
        parts.Add(m, Matrix4x4.CreateTranslation(0f, length * 0.5f, 0f) * Matrix4x4.CreateFromQuaternion(lean) * Matrix4x4.CreateTranslation(foot), colour);
    }

    /// <summary>The top of a limb placed by <see cref="Limb"/>.</summary>
    private static Vector3 LimbTip(Vector3 foot, Quaternion lean, float length) => foot + Vector3.Transform(new Vector3(0f, length, 0f), lean);

    private static Color Vary(Color c, ScatterRandom rng, float amount)
    {
        float k = 1f + rng.Range(-amount, amount);
        return new Color(c.R * k, c.G * k * (1f + rng.Range(-amount, amount) * 0.5f), c.B * k, c.A);
    }

    /// <summary>
    /// An umbrella thorn tree: a slim trunk forking into a wide, flat crown. The <paramref name="far"/> one
    /// is the same tree with fewer faces, for the horizon, where a face is a pixel or two.
    /// </summary>
    public static Mesh Acacia(WorldLook look, int variant, bool far = false)
    {
        var rng = new ScatterRandom(1000 + variant);
        var p = new Parts();
        float h = rng.Range(2.6f, 3.6f);
        var lean = Rotations.Euler(rng.Range(-6f, 6f), 0f, rng.Range(-6f, 6f));
        var bark = Vary(look.Bark, rng, 0.08f);
        Limb(p, Vector3.Zero, lean, 0.2f, 0.14f, h, far ? 3 : 6, bark);
        var fork = LimbTip(Vector3.Zero, lean, h);
        float crown = rng.Range(2.4f, 3.4f);
        var leaf = Vary(look.Leaf, rng, 0.1f);
        var blob = far ? Meshes.Sphere(1f, 5, 3) : Meshes.Sphere(1f, 7, 3);
        int branches = 2 + rng.Range(0, 2);
        for (int i = 0; i < branches; i++)
        {
            float yaw = i * 360f / branches + rng.Range(-25f, 25f);
            var up = Rotations.Euler(0f, yaw, 0f) * Rotations.AngleAxis(rng.Range(28f, 42f), Vector3.UnitX);
            float len = rng.Range(1.1f, 1.6f);
            Limb(p, fork - new Vector3(0f, 0.1f, 0f), up, 0.1f, 0.06f, len, far ? 3 : 4, bark);
            var tip = LimbTip(fork, up, len);
            float r = crown * rng.Range(0.55f, 0.75f);
            p.AddLeaves(blob, At(tip + new Vector3(0f, 0.25f, 0f), Quaternion.Identity, new Vector3(r, r * 0.28f, r)), Vary(leaf, rng, 0.06f));
        }
        p.AddLeaves(blob, At(fork + new Vector3(0f, 0.85f, 0f), Rotations.Euler(0f, rng.Range(0f, 360f), 0f), new Vector3(crown, crown * 0.22f, crown * 0.9f)), leaf);
        if (far) return p.Build("acacia");
        // Far off: the trunk as a three-sided prism up to the fork, the umbrella as one flat shape.
        var distant = new Parts();
        Limb(distant, Vector3.Zero, lean, 0.2f, 0.14f, h, 3, bark);
        var (min, max, colour) = p.Leaves();
        Crown(distant, min, max, colour, shoulder: 0.8f, drop: 0.12f, waist: 0.45f);
        return p.Build("acacia", distant);
    }

    /// <summary>
    /// A baobab: a massive bottle-shaped trunk with short stubby branches and sparse leaves. Its distant
    /// form has the bottle on five sides, the branches on three and each tuft as a flattened diamond, so
    /// the lumpy crown keeps its outline.
    /// </summary>
    public static Mesh Baobab(WorldLook look, int variant)
    {
        var rng = new ScatterRandom(2000 + variant);
        var p = new Parts();
        var distant = new Parts();
        float h = rng.Range(5f, 6.5f);
        float r = rng.Range(1.0f, 1.35f);
        var bark = Vary(look.BaobabBark, rng, 0.06f);
        p.Add(Meshes.Cylinder(r, r * 1.05f, h * 0.55f, 9), At(new Vector3(0f, h * 0.275f, 0f)), bark);
        p.Add(Meshes.Cylinder(r * 1.05f, r * 0.6f, h * 0.45f, 9), At(new Vector3(0f, h * 0.775f, 0f)), bark);
        distant.Add(Meshes.Cylinder(r, r * 1.05f, h * 0.55f, 5, caps: false), At(new Vector3(0f, h * 0.275f, 0f)), bark);
        distant.Add(Meshes.Cylinder(r * 1.05f, r * 0.6f, h * 0.45f, 5, caps: false), At(new Vector3(0f, h * 0.775f, 0f)), bark);
        var top = new Vector3(0f, h, 0f);
        var blob = Meshes.Sphere(1f, 6, 3);
        int branches = 5 + rng.Range(0, 3);
        for (int i = 0; i < branches; i++)
        {
            var dir = Rotations.Euler(0f, i * 360f / branches + rng.Range(-20f, 20f), 0f) * Rotations.AngleAxis(rng.Range(35f, 60f), Vector3.UnitX);
            float len = rng.Range(1.6f, 2.6f);
            var foot = top + new Vector3(0f, -0.2f, 0f);
            Limb(p, foot, dir, 0.28f, 0.1f, len, 5, bark);
            Limb(distant, foot, dir, 0.28f, 0.1f, len, 3, bark);
            var tip = LimbTip(foot, dir, len);
            float s = rng.Range(0.6f, 0.95f);
            var tuft = At(tip, Quaternion.Identity, new Vector3(s, s * 0.6f, s));
            var colour = Vary(look.Leaf, rng, 0.1f);
            p.AddLeaves(blob, tuft, colour);
            distant.Add(Diamond, tuft, colour);
        }
        return p.Build("baobab", distant);
    }

    /// <summary>A leafy bush of a few rounded clumps.</summary>
    public static Mesh Bush(WorldLook look, int variant)
    {
        var rng = new ScatterRandom(3000 + variant);
        var p = new Parts();
        var blob = Meshes.Sphere(1f, 6, 3);
        int clumps = 2 + rng.Range(0, 3);
        for (int i = 0; i < clumps; i++)
        {
            float s = rng.Range(0.55f, 1.0f);
            var at = new Vector3(rng.Range(-0.7f, 0.7f), s * 0.45f, rng.Range(-0.7f, 0.7f));
            p.AddLeaves(blob, At(at, Quaternion.Identity, new Vector3(s, s * 0.7f, s)), Vary(look.BushLeaf, rng, 0.12f));
        }
        return p.Build("bush", DistantClumps(p));
    }

    /// <summary>
    /// The stand-in of eight faces for a ball of six slices and three stacks: a diamond as tall as the ball
    /// and as wide as its widest ring each way (three stacks have no corners at the middle, and six slices
    /// reach less far across than along).
    /// </summary>
    private static readonly Mesh Diamond = Mesh.Merge("diamond", [(Meshes.Sphere(1f, 4, 2), Matrix4x4.CreateScale(0.866f, 1f, 0.75f), Color.White)]);

    /// <summary>The distant form of a bush: each clump as a flattened diamond; twigs, thinner than a pixel there, are left out.</summary>
    private static Parts DistantClumps(Parts full)
    {
        var distant = new Parts();
        foreach (var (transform, tint) in full.LeafParts()) distant.Add(Diamond, transform, tint);
        return distant;
    }

    /// <summary>A dry thorn bush: bare twigs fanning out of a small dark clump.</summary>
    public static Mesh ThornBush(WorldLook look, int variant)
    {
        var rng = new ScatterRandom(4000 + variant);
        var p = new Parts();
        int twigs = 6 + rng.Range(0, 4);
        for (int i = 0; i < twigs; i++)
        {
            var dir = Rotations.Euler(0f, rng.Range(0f, 360f), 0f) * Rotations.AngleAxis(rng.Range(20f, 60f), Vector3.UnitX);
            Limb(p, Vector3.Zero, dir, 0.05f, 0.015f, rng.Range(0.9f, 1.5f), 3, Vary(look.Bark, rng, 0.1f));
        }
        var blob = Meshes.Sphere(1f, 6, 3);
        for (int i = 0; i < 3; i++)
        {
            float s = rng.Range(0.35f, 0.6f);
            p.AddLeaves(blob, At(new Vector3(rng.Range(-0.4f, 0.4f), 0.5f + rng.Range(0f, 0.4f), rng.Range(-0.4f, 0.4f)), Quaternion.Identity, new Vector3(s, s * 0.6f, s)),
                Vary(look.DryLeaf, rng, 0.1f));
        }
        // Its twigs are thinner than a pixel where the distant form is drawn.
        return p.Build("thorn bush", DistantClumps(p));
    }

    /// <summary>A rough, faceted rock about a metre across, sunk a little into its base.</summary>
    public static Mesh Rock(WorldLook look, int variant, bool small = false)
    {
        var rng = new ScatterRandom(5000 + variant);
        // Pebbles at the player's feet need few faces.
        var sphere = Jitter(small ? Meshes.Sphere(0.5f, 5, 3) : Meshes.Sphere(0.5f, 7, 4), 0.22f, 5000 + variant);
        var p = new Parts();
        var scale = new Vector3(rng.Range(1.0f, 1.5f), rng.Range(0.55f, 0.85f), rng.Range(0.8f, 1.2f));
        var place = At(new Vector3(0f, scale.Y * 0.3f, 0f), Rotations.Euler(0f, rng.Range(0f, 360f), 0f), scale);
        var stone = Vary(look.Stone, rng, 0.1f);
        p.Add(sphere, place, stone);
        if (small) return p.Build("rock");
        // Far off: the same stone in fewer, larger facets.
        var distant = new Parts();
        distant.Add(Jitter(Meshes.Sphere(0.5f, 5, 3), 0.22f, 5000 + variant), place, stone);
        return p.Build("rock", distant);
    }

    /// <summary>A tall termite mound with a smaller chimney beside it.</summary>
    public static Mesh TermiteMound(WorldLook look, int variant)
    {
        var rng = new ScatterRandom(6000 + variant);
        var p = new Parts();
        float h = rng.Range(1.6f, 2.6f);
        var c = Vary(look.Termite, rng, 0.08f);
        p.Add(Jitter(Meshes.Cylinder(0.75f, 0.12f, h, 7), 0.06f, 6000 + variant), At(new Vector3(0f, h * 0.5f - 0.1f, 0f)), c);
        float h2 = h * rng.Range(0.45f, 0.6f);
        p.Add(Meshes.Cylinder(0.4f, 0.08f, h2, 6), At(new Vector3(0.55f, h2 * 0.5f - 0.1f, 0.2f)), c * 0.95f);
        var distant = new Parts();
        distant.Add(Meshes.Cylinder(0.75f, 0.12f, h, 5, caps: false), At(new Vector3(0f, h * 0.5f - 0.1f, 0f)), c);
        distant.Add(Meshes.Cylinder(0.4f, 0.08f, h2, 4, caps: false), At(new Vector3(0.55f, h2 * 0.5f - 0.1f, 0.2f)), c * 0.95f);
        return p.Build("termite mound", distant);
    }

    /// <summary>
    /// A patch of grass tufts around a centre, each tuft set on the ground; one mesh per patch, in
    /// coordinates relative to <paramref name="centre"/>.
    /// </summary>
    public static Mesh GrassPatch(WorldLook look, TerrainData terrain, Vector3 centre, float radius, int tufts, int seed)
    {
        var rng = new ScatterRandom(seed);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        var idx = new List<int>();
        for (int t = 0; t < tufts; t++)
        {
            float a = rng.Range(0f, MathF.PI * 2f), d = radius * MathF.Sqrt(rng.Next());
            float x = centre.X + MathF.Cos(a) * d, z = centre.Z + MathF.Sin(a) * d;
            var foot = new Vector3(x, terrain.HeightAt(x, z) - 0.03f, z) - centre;
            float height = rng.Range(0.35f, 0.8f);
            var tip = Vary(look.TuftTip, rng, 0.08f);
            var root = Vary(look.TuftBase, rng, 0.08f);
            int blades = 3 + rng.Range(0, 2);
            for (int b = 0; b < blades; b++)
            {
                float yaw = rng.Range(0f, MathF.PI * 2f);
                var outDir = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
                var side = new Vector3(-outDir.Z, 0f, outDir.X) * 0.07f;
                var top = foot + outDir * height * rng.Range(0.2f, 0.5f) + new Vector3(0f, height * rng.Range(0.75f, 1.1f), 0f);
                // Both faces, so a blade shows from either side.
                var n = Vector3.Normalize(Vector3.Cross(top - (foot - side), (foot + side) - (foot - side)));
                if (n.Y < 0f) n = -n;
                int i0 = verts.Count;
                verts.Add(foot - side);
                verts.Add(foot + side);
                verts.Add(top);
                norms.Add(n);
                norms.Add(n);
                norms.Add(n);
                cols.Add(root);
                cols.Add(root);
                cols.Add(tip);
                idx.Add(i0);
                idx.Add(i0 + 2);
                idx.Add(i0 + 1);
                idx.Add(i0);
                idx.Add(i0 + 1);
                idx.Add(i0 + 2);
            }
        }
        var uvs = new Vector2[verts.Count];
        return new Mesh("grass patch", verts.ToArray(), norms.ToArray(), uvs, idx.ToArray(), cols.ToArray());
    }

    /// <summary>A flat-shaded copy: every triangle gets its own corners and its face's normal; <paramref name="distant"/> becomes its <see cref="Mesh.Distant"/>.</summary>
    public static Mesh Faceted(Mesh mesh, string name, Mesh? distant = null)
    {
        int n = mesh.Indices.Length;
        var v = new Vector3[n];
        var nm = new Vector3[n];
        var uv = new Vector2[n];
        var c = new Color[n];
        for (int i = 0; i < n; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
            var face = MathUtil.SafeNormalize(Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[d] - mesh.Vertices[a]));
            int[] corners = [a, b, d];
            for (int k = 0; k < 3; k++)
            {
                int src = corners[k];
                v[i + k] = mesh.Vertices[src];
                nm[i + k] = face;
                uv[i + k] = mesh.Uvs[src];
                c[i + k] = mesh.Colors?[src] ?? Color.White;
            }
        }
        var idx = new int[n];
        for (int i = 0; i < n; i++) idx[i] = i;
        return new Mesh(name, v, nm, uv, idx, c) { Distant = distant };
    }

    /// <summary>Pushes vertices in or out along their normals by a hash of their position, so seams move together.</summary>
    public static Mesh Jitter(Mesh mesh, float amount, int seed)
    {
        var v = (Vector3[])mesh.Vertices.Clone();
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            uint h = ValueNoise.Hash((uint)MathF.Round(p.X * 1000f) * 73856093u ^ (uint)MathF.Round(p.Y * 1000f) * 19349663u ^ (uint)MathF.Round(p.Z * 1000f) * 83492791u ^ (uint)seed);
            float k = ((h & 0xFFFF) / 65535f * 2f - 1f) * amount;
            var dir = MathUtil.SafeNormalize(p);
            if (dir == Vector3.Zero) dir = mesh.Normals[i];
            v[i] = p + dir * k * p.Length();
        }
        return new Mesh(mesh.Name, v, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors);
    }
}
