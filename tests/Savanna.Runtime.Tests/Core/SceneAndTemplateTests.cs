/*
 * Checks that templates spawn separate copies with the right placement, and that scene changes
 * destroy and keep the right objects. Templates and scenes are both given as functions that build
 * objects through the runtime. A spawned copy's Created hook sees the values its builder set, and
 * a scene asked for with Load is swapped in only when the frame is stepped, whereas LoadNow acts
 * at once.
 */
using System.Numerics;

namespace Savanna.Runtime.Tests.Core;

public class SceneAndTemplateTests
{
    /// <summary>
    /// CreatedWithHp tells when Created ran: -1 for not yet, 100 for before the template set Hp, 80
    /// for after it.
    /// </summary>
    private sealed class Health : Behaviour
    {
        public int Hp = 100;
        public int CreatedWithHp = -1;

        protected internal override void Created() => CreatedWithHp = Hp;
    }

    /// <summary>
    /// The root's turn of 30 degrees lets the tests tell a template's own rotation from one passed
    /// to Spawn.
    /// </summary>
    private static Template AnimalTemplate() => new("animal", rt =>
    {
        var root = rt.CreateObject("animal");
        root.LocalRotation = Rotations.Euler(0, 30, 0);
        var head = rt.CreateObject("head", root);
        head.LocalPosition = new Vector3(0, 1, 1);
        var h = root.Add<Health>();
        h.Hp = 80;
        return root;
    });

    [Fact]
    public void Spawned_copies_are_independent_of_the_template_and_of_each_other()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var t = AnimalTemplate();

        // No rotation is passed, so the copy keeps the template's 30 degrees; the next one passes
        // identity and ends at 0.
        var a = rt.Spawn(t, new Vector3(10, 0, 0));
        var b = rt.Spawn(t, new Vector3(-10, 0, 0), Quaternion.Identity);
        a.Find<Health>()!.Hp = 5;
        a.FindChild("head")!.LocalPosition = Vector3.Zero;

        Assert.Equal(80, b.Find<Health>()!.Hp);
        Assert.Equal(80, b.Find<Health>()!.CreatedWithHp);
        Assert.Equal(new Vector3(0, 1, 1), b.FindChild("head")!.LocalPosition);
        Assert.Equal(30f, a.EulerAngles.Y, 3);
        Assert.Equal(0f, b.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(-10, 1, 1), b.FindChild("head")!.Position);
    }

    [Fact]
    public void Spawning_under_a_parent_places_the_copy_in_world_space()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var muzzle = rt.CreateObject("muzzle");
        muzzle.Position = new Vector3(1, 2, 3);
        muzzle.Rotation = Rotations.Euler(0, 90, 0);

        // Position and rotation equal the muzzle's own, so the local ones must come out as zero
        // and identity. Taken as local values, they would leave the flash at (1, 2, 3) under its
        // parent.
        var flash = rt.Spawn(AnimalTemplate(), new Vector3(1, 2, 3), muzzle.Rotation, muzzle);

        Assert.Same(muzzle, flash.Parent);
        Assert.True(Vector3.Distance(Vector3.Zero, flash.LocalPosition) < 1e-5f);
        Assert.True(Rotations.Angle(Quaternion.Identity, flash.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// The first live instance holds the static slot. A newcomer takes it only when the slot is
    /// empty or its holder is destroyed, so the old scene has to go before the new one's Created
    /// hooks run.
    /// </summary>
    private sealed class Registered : Behaviour
    {
        public static Registered? Instance;

        protected internal override void Created()
        {
            if (!Live(Instance)) Instance = this;
        }
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_keeps_the_kept_objects()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        // Static, so a value left from an earlier run would otherwise carry over.
        Registered.Instance = null;
        rt.Scenes.Register(0, "First", r => r.CreateObject("first-thing").Add<Registered>());
        rt.Scenes.Register(1, "Second", r =>
        {
            r.CreateObject("second-thing").Add<Registered>();
            var copy = r.CreateObject("sound");
            r.Scenes.KeepAcrossLoads(copy);
        });
        rt.Scenes.LoadNow(0);
        var first = Registered.Instance!;
        var kept = rt.CreateObject("sound");
        var keptChild = rt.CreateObject("clip", kept);
        rt.Scenes.KeepAcrossLoads(kept);
        var firstScene = rt.Scenes.Active!;

        rt.Scenes.Load("Second");
        Assert.True(first.Exists);
        host.Step();

        Assert.False(first.Exists);
        Assert.False(firstScene.IsLoaded);
        Assert.Equal("Second", rt.Scenes.Active!.Name);
        Assert.Equal(1, rt.Scenes.Active.BuildIndex);
        Assert.True(kept.Exists);
        Assert.True(keptChild.Exists);
        Assert.Null(kept.Scene);
        Assert.NotSame(first, Registered.Instance);
        Assert.Equal("second-thing", Registered.Instance!.Owner.Name);
        // One is the kept object, the other the copy made by the second scene. Both are kept, so
        // going back to the first scene still leaves two.
        Assert.Equal(2, rt.Objects.Count(o => o.Name == "sound"));

        rt.Scenes.Load(0);
        host.Step();
        Assert.True(kept.Exists);
        Assert.Equal(2, rt.Objects.Count(o => o.Name == "sound"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Only", r => { });
        host.Runtime.Scenes.LoadNow(0);
        // Neither the index nor the name is registered; each request logs one error and the active
        // scene stays.
        host.Runtime.Scenes.Load(7);
        host.Runtime.Scenes.Load("Nowhere");
        host.Step();
        Assert.Equal("Only", host.Runtime.Scenes.Active!.Name);
        Assert.Equal(2, host.Runtime.Log.ErrorCount);
    }
}
