/*
 * Builds scenes for inspecting the animal models and turns short names into their build indices.
 * Line-up scenes place two rows of animals; close-up scenes, one for each filled slot and pose,
 * show a single animal with the camera fitted to its size. Both kinds first call Stage for light,
 * camera and ground, then spawn from the templates and pass each animal to Still, which stops its
 * behaviours and starts a clip. Register and IndexOf must compute close-up indices by the same
 * formula, and the order of Keys must follow the slot numbers.
 */
using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.Animals;
using Savanna.Scenes.Levels;

namespace Savanna.Scenes.TestScenes;

/// <summary>
/// Every animal kind side by side in front of the camera, for looking at the models: small ones in
/// front, big ones behind, all facing right. One scene stands them still in their idle clip, one
/// shows their run, one lays their dead bodies down next to them.
/// </summary>
public static class AnimalLineup
{
    public const int IdleIndex = 110;
    public const int RunIndex = 111;
    public const int DeadIndex = 112;

    /// <summary>
    /// Array order is the order along x, lowest first. Row spawns each entry without a null check,
    /// so both rows may list only slots that have a template.
    /// </summary>
    private static readonly int[] Front = { AnimalSlots.Gazelle, AnimalSlots.Warthog, AnimalSlots.Hyena, AnimalSlots.Lioness, AnimalSlots.YoungLion, AnimalSlots.Lion, AnimalSlots.BlackManedLion };
    private static readonly int[] Back = { AnimalSlots.Antelope, AnimalSlots.Zebra, AnimalSlots.Wildebeest, AnimalSlots.Buffalo, AnimalSlots.Rhino, AnimalSlots.Giraffe, AnimalSlots.Elephant };

    /// <summary>Build indices of the close look at one kind: <see cref="CloseIndex"/> + slot × 10 + pose.</summary>
    public const int CloseIndex = 200;

    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        var animals = assets.Animals;
        runtime.Scenes.Register(IdleIndex, "AnimalsIdle", rt => Build(rt, animals, Pose.Idle));
        runtime.Scenes.Register(RunIndex, "AnimalsRun", rt => Build(rt, animals, Pose.Run));
        runtime.Scenes.Register(DeadIndex, "AnimalsDead", rt => Build(rt, animals, Pose.Dead));
        for (int slot = 0; slot < AnimalSlots.SlotCount; slot++)
        {
            if (animals.ForSlot(slot) is null) continue;
            foreach (var pose in Enum.GetValues<Pose>())
            {
                // The for variable is shared by the builders and must be copied; the foreach
                // variable pose is new on each pass and needs no copy.
                int s = slot;
                // Ten indices are set aside for each slot, so pose values must stay within 0 to 9.
                // Zebra is slot 2 and Run is 1, giving 200 + 20 + 1 = 221.
                runtime.Scenes.Register(CloseIndex + slot * 10 + (int)pose, "Animal" + slot + pose, rt => BuildClose(rt, animals, s, pose));
            }
        }
    }

    /// <summary>The slot of a kind's short name ("zebra", "blackmane"...); −1 otherwise.</summary>
    internal static int SlotOf(string kind) => kind.Length > 0 ? Array.IndexOf(Keys, kind) : -1;

    /// <summary>
    /// The position of a name is its slot number. Removing or moving an entry shifts the ones after
    /// it: "hyena" must stay at 14.
    /// </summary>
    private static readonly string[] Keys = { "lion", "lioness", "zebra", "antelope", "wildebeest", "warthog", "buffalo", "giraffe", "rhino", "elephant", "blackmane", "younglion", "gazelle", "", "hyena" };

    /// <summary>
    /// The build index for a short name: "animals", "animalsrun", "animalsdead" for the line-up; a kind
    /// ("zebra", "blackmane", "younglion"...) with an optional pose after it ("zebrarun", "liondead",
    /// "lionroar", "lionattack", "lionwalk", "lionhit") for one kind up close; −1 otherwise.
    /// </summary>
    public static int IndexOf(string name)
    {
        switch (name)
        {
            case "animals": return IdleIndex;
            case "animalsrun": return RunIndex;
            case "animalsdead": return DeadIndex;
        }
        var pose = Pose.Idle;
        foreach (var p in Enum.GetValues<Pose>())
        {
            string suffix = p.ToString().ToLowerInvariant();
            // A suffix is cut only if a known kind remains, so other names stay whole and end as
            // −1. "lionroar" loses "roar", leaving slot 0 with pose 4, index 204.
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal) && Array.IndexOf(Keys, name[..^suffix.Length]) >= 0)
            {
                pose = p;
                name = name[..^suffix.Length];
                break;
            }
        }
        int slot = name.Length > 0 ? Array.IndexOf(Keys, name) : -1;
        return slot < 0 ? -1 : CloseIndex + slot * 10 + (int)pose;
    }

    /// <summary>
    /// The values are part of the close-up build indices and the lower-cased names are the suffixes
    /// IndexOf accepts, so reordering or renaming changes how scenes are reached.
    /// </summary>
    internal enum Pose
    {
        Idle,
        Run,
        Dead,
        Walk,
        Roar,
        Attack,
        Hit,
    }

    private static void BuildClose(GameRuntime rt, AnimalTemplates animals, int slot, Pose pose)
    {
        // Has to come first, because the camera moved below is found by the name Stage gives it.
        Stage(rt);
        var animal = rt.Spawn(animals.ForSlot(slot)!, Vector3.Zero, Rotations.Euler(0f, 90f, 0f));
        Still(animal, pose);
        if (pose == Pose.Dead) animal.Find<DamageManager>()!.hp = 0;
        var kind = animals.Kind(slot)!;
        var (lo, hi) = Extent(kind.Model);
        // The larger of height and 0.8 of length sets the camera distance, so tall and long
        // animals both fit. The model's length runs along z, which the quarter turn at spawn lays
        // across the view. At 1.5 high and 2.5 long, size is max(1.5, 2.0) = 2.0 and the camera
        // stands 2.3 in front of the centre.
        float size = MathF.Max(hi.Y, (hi.Z - lo.Z) * 0.8f);
        var cam = rt.FindObject("Camera")!;
        var centre = new Vector3(0f, hi.Y * 0.5f, 0f);
        cam.Position = centre + new Vector3(size * 0.75f, size * 0.25f, -size * 1.15f);
        cam.LookAt(centre);
    }

    // The model's reach at rest, in the root's frame.
    private static (Vector3 Min, Vector3 Max) Extent(AnimalModel m)
    {
        // Starting from inverted extremes lets the first vertex replace both. A model without any
        // mesh would return them unchanged.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var part in m.Parts)
        {
            if (part.Mesh is null) continue;
            var (p, q) = m.RootPose(part.Name);
            foreach (var v in part.Mesh.Vertices)
            {
                // Vertices are in their part's own frame: rotate first, then add the part's
                // position, or the offset would be turned too.
                var w = p + Vector3.Transform(v, q);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
        }
        return (lo, hi);
    }

    private static void Build(GameRuntime rt, AnimalTemplates animals, Pose pose)
    {
        Stage(rt);
        // The bigger animals stand 9 units further back with wider gaps, 4.6 against 2.7, so that
        // the front row hides less of them.
        Row(rt, animals, Front, 0f, 2.7f, pose);
        Row(rt, animals, Back, 9f, 4.6f, pose);
    }

    private static void Stage(GameRuntime rt)
    {
        var env = rt.Rendering.Environment;
        env.SkyTop = new Color(0.32f, 0.52f, 0.8f);
        env.SkyHorizon = new Color(0.9f, 0.84f, 0.7f);
        env.Ambient = new Color(0.5f, 0.48f, 0.46f);
        env.FogEnabled = false;

        var sun = rt.CreateObject("Sun");
        sun.EulerAngles = new Vector3(40f, -30f, 0f);
        var light = sun.Add<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.1f;

        var cam = rt.CreateObject("Camera");
        cam.Position = new Vector3(0f, 2.6f, -9f);
        cam.EulerAngles = new Vector3(9f, 0f, 0f);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 500f;

        var ground = rt.CreateObject("Ground");
        ground.Position = new Vector3(-60f, 0f, -30f);
        // All heights are zero, so the ground is flat at y = 0, where the animals are spawned. 31
        // samples 4 apart span 120 units, and the −60 offset is half of that. Collider and mesh
        // take the same array and cell size and must keep doing so to agree.
        var heights = new float[31, 31];
        ground.Add<TerrainCollider>().SetHeights(heights, 4f);
        var r = ground.Add<MeshRenderer>();
        r.Mesh = Meshes.Heightfield(heights, 4f);
        r.SharedMaterial = new Material("ground", new Color(0.72f, 0.64f, 0.42f));
        r.IsStatic = true;
    }

    private static void Row(GameRuntime rt, AnimalTemplates animals, int[] slots, float z, float spacing, Pose pose)
    {
        // Centres the row on x = 0. Seven animals 2.7 apart start at −(6 × 2.7) / 2 = −8.1 and end
        // at 8.1.
        float x0 = -(slots.Length - 1) * spacing * 0.5f;
        for (int i = 0; i < slots.Length; i++)
        {
            var at = new Vector3(x0 + i * spacing, 0f, z);
            var animal = rt.Spawn(animals.ForSlot(slots[i])!, at, Rotations.Euler(0f, 90f, 0f));
            Still(animal, pose);
            if (pose == Pose.Dead)
            {
                var receiver = animal.Find<DamageManager>()!;
                // Still has no clip for Dead and falls back to idle, so zero health is what sets
                // this pose apart.
                receiver.hp = 0;
            }
        }
    }

    // The behaviours would walk the animals away; here they only pose.
    internal static void Still(SceneObject animal, Pose pose)
    {
        // Each behaviour is optional, since wanderers and cats carry different ones; only those
        // found are switched off.
        if (animal.Find<Enemy>() is { } e) e.Enabled = false;
        if (animal.Find<LionAI>() is { } l) l.Enabled = false;
        if (animal.Find<NavAgent>() is { } n) n.Enabled = false;
        var anim = animal.Find<AnimationPlayer>()!;
        // LionAI was disabled above, not removed, so its presence still tells cats from wanderers,
        // whose idle and run clips have separate names.
        bool lion = animal.Find<LionAI>() is not null;
        string clip = pose switch
        {
            Pose.Run => lion ? Cats.Run : Wanderers.Run,
            Pose.Walk => Cats.Walk,
            Pose.Roar => Cats.Roar,
            Pose.Attack => Cats.Attack,
            Pose.Hit => Cats.Hit,
            _ => lion ? Cats.Idle : Wanderers.Idle,
        };
        anim.Play(clip);
    }
}
