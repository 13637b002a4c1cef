/*
 * Builds the playable level scenes without a window and checks that they come out complete,
 * playable and repeatable. The scene checks create a runtime from the shared assets, load a level
 * by its catalog index and, where behaviour matters, let a headless host run frames. Checks on
 * stands, spawn points and waypoints then read the static GAmeManager.GameInstance, so a level has
 * to be loaded before it is touched. The terrain sight-line test builds a LevelWorld directly,
 * while the tests of targets, rosters and instruction texts need no runtime and read only
 * LevelTable and AnimalSlots.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Levels;
using Savanna.Scenes.World;

namespace Savanna.Game.Tests.levelflow;

public sealed class LevelSceneTests
{
    /// <summary>
    /// Each mode is paired with a different stored level. Levels count from zero, so the last row
    /// needs at least thirty stands, instructions and level designs.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 17)]
    [InlineData(2, 29)]
    public void Every_mode_builds_headless_with_its_tables_and_starts_the_stored_level(int mode, int level)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        // Stored before the scene loads, because the starting level is taken from here: with 17
        // stored, the checks below expect the instruction, stand and kill target at index 17.
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, level);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunFrames(5);

        // Checked first, so a build that logged an error fails on that error and not on some later
        // symptom of it.
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
        var m = GAmeManager.GameInstance;
        Assert.NotNull(m);
        Assert.Equal(LevelTable.LevelCount, m.PlayerPositions.Length);
        Assert.Equal(LevelTable.LevelCount, m.Instructiontexts.Length);
        Assert.Equal(LevelTable.LevelCount, m.AnimalCount.Length);
        // Names are counted, not entries, so a waypoint listed twice does not help to reach six.
        Assert.True(m.RandomMovement.Select(w => w.Name).Distinct().Count() >= 6);
        Assert.All(m.Instructiontexts, t => Assert.False(string.IsNullOrWhiteSpace(t)));

        var design = LevelTable.Mode(mode);
        Assert.Equal((design.Min, design.Sec), (m.Min, m.Sec));
        Assert.Equal(m.Instructiontexts[level], m.InstructionText!.Content);
        // The player stands where the stand is; its character body settles on the ground within a millimetre.
        var stand = m.PlayerPositions[level].Position;
        // X and Z are compared exactly, so even a slight sideways drift during the five frames
        // fails; only the height has a tolerance.
        Assert.Equal((stand.X, stand.Z), (m.Player!.Position.X, m.Player.Position.Z));
        Assert.Equal(stand.Y, m.Player.Position.Y, 0.001f);
        Assert.Equal("Player", m.Player.Tag);
        Assert.Equal(design.Levels[level].KillTarget.ToString(), m.totalanimaltxt!.Content);
        // Exactly one entry is expected, so starting the level twice fails just as not starting it
        // does.
        Assert.Equal(1, runtime.Log.Count("LevelNo_" + level));

        var camera = m.Player.FindInChildren<Camera>();
        Assert.NotNull(camera);
        Assert.InRange(camera.Owner.Position.Y - m.Player.Position.Y, 1.6f, 1.8f);
        Assert.NotNull(m.Player.FindInChildren<Savanna.Runtime.Audio.AudioListener>());
        Assert.Contains(runtime.Rendering.Lights, l => l.Kind == LightKind.Directional);
        // Scenery merges; the far land and its silhouettes are single meshes already.
        // The scenery, that is: the animals move (and their shadows with them), and so do the few parts of the dressing (clouds, lamps, the pump's wheel).
        var scenery = runtime.Rendering.Renderers.Where(r => r.Owner.Root.Find<Savanna.Game.wildlife.DamageManager>() is null && r.Owner.Root.Name != "Dressing"
            && r.Owner.Root.Name != Savanna.Game.effects.ContactShadow.HolderName).ToList();
        Assert.All(scenery.Where(r => !r.Owner.Name.StartsWith("Far ", StringComparison.Ordinal)), r => Assert.True(r.IsStatic, r.Owner.Name));
        // The limit covers all the scenery, including the "Far " pieces that the static check
        // above leaves out.
        Assert.True(scenery.Select(r => r.SharedMaterial).Distinct().Count() <= 6);
    }

    [Fact]
    public void The_three_modes_look_different()
    {
        // Each tuple compares by value, so two modes may share a fog colour or a sky colour and
        // still count as different, as long as one of the three colours differs.
        var envs = Enumerable.Range(0, LevelTable.ModeCount).Select(mode =>
        {
            var runtime = GameScenes.CreateGame(TestAssets.Shared);
            runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
            var e = runtime.Rendering.Environment;
            return (e.SkyTop, e.SkyHorizon, e.FogColor);
        }).ToList();

        Assert.Equal(3, envs.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void From_every_stand_the_ground_leaves_the_view_of_the_animals_area_clear(int mode)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared);
        LevelWorld world;
        // Built directly and not through the scene list, because the test needs the returned
        // LevelWorld with its terrain and stands. The building scope closes as soon as the build
        // returns, and no frame is run.
        using (runtime.Building()) world = LevelScene.Build(runtime, mode, TestAssets.Shared);
        var terrain = world.Terrain;
        // The herd centre is a point on the map, so its Y is passed as the world's Z. The added
        // 0.8 m aims at an animal's body and not at the ground under it.
        var herd = terrain.PointAt(LevelLayout.HerdCentre.X, LevelLayout.HerdCentre.Y) + new Vector3(0f, 0.8f, 0f);

        foreach (var stand in world.Stands)
        {
            var eye = stand.Position + new Vector3(0f, TerrainGenerator.EyeHeight, 0f);
            // The stand is flat where the player stands.
            Assert.InRange(terrain.HeightAt(stand.Position.X + 2f, stand.Position.Z) - stand.Position.Y, -0.3f, 0.3f);
            // Samples the sight line at every hundredth of its length and leaves out both ends. On
            // a 100 m line that is about one sample a metre from 8 m onward, so a narrower ridge
            // could fall between two samples.
            for (float t = 0.08f; t < 0.97f; t += 0.01f)
            {
                var p = Vector3.Lerp(eye, herd, t);
                Assert.True(terrain.HeightAt(p.X, p.Z) < p.Y, $"{stand.Name}: the ground blocks the view at {t:0.00}");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Rays_find_the_ground_at_every_stand_and_nothing_between_a_stand_and_the_animals(int mode)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        new HeadlessHost(runtime).Step();
        var m = GAmeManager.GameInstance!;
        // The mean of the spawn points, taken from the loaded scene and not from the layout. It
        // needs at least one spawn point, as dividing by zero would turn every ray below into NaN.
        var herd = m.Enemypos.Select(p => p.Position).Aggregate(Vector3.Zero, (a, b) => a + b) / m.Enemypos.Length;

        foreach (var stand in m.PlayerPositions)
        {
            // The ray starts 50 m up and is 100 m long, so it finds ground up to 50 m below the
            // stand. Anything solid overhead would be hit first and show up as a wrong height in
            // the next check.
            Assert.True(runtime.Physics.Raycast(stand.Position + new Vector3(0f, 50f, 0f), -Rotations.Up, out var ground, 100f));
            Assert.Equal(stand.Position.Y, ground.Point.Y, 2);

            var eye = stand.Position + new Vector3(0f, TerrainGenerator.EyeHeight, 0f);
            // Perpendicular to both up and the view line, so it is horizontal, and multiplying it
            // by 2 moves the target two metres sideways as seen from the stand.
            var side = Vector3.Normalize(Vector3.Cross(Rotations.Up, herd - eye));
            // A narrow fan over the middle of the animals' area, at the height of an animal's body.
            foreach (var offset in new[] { Vector3.Zero, side * 2f, side * -2f, new Vector3(0f, 0.6f, 0f), side * 1f + new Vector3(0f, 1.2f, 0f) })
            {
                var target = herd + new Vector3(0f, 0.8f, 0f) + offset;
                // Left unnormalised because its length also sets the ray's reach, which ends half
                // a herd radius short of the target. With a radius of 20 m, a target 120 m away
                // would be checked up to 110 m.
                var toHerd = target - eye;
                // The animals' hit zones (layer 11) are what the view is for, not in its way.
                bool blocked = runtime.Physics.Raycast(eye, Vector3.Normalize(toHerd), out var hit, toHerd.Length() - LevelLayout.HerdRadius * 0.5f, PhysicsWorld.DefaultRaycastLayers & ~(1 << 11));
                // The message is put together on every pass, blocked or not, so the name is read
                // with a null check for rays that hit nothing.
                Assert.False(blocked, $"{stand.Name}: the view is blocked by {hit.Object?.Name} at {hit.Distance:0} m");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Animals_can_walk_from_every_spawn_point_to_every_waypoint(int mode)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        new HeadlessHost(runtime).Step();
        var m = GAmeManager.GameInstance!;
        // One list is handed to every path search, and its contents are not looked at; only
        // whether a path exists counts.
        var corners = new List<Vector3>();
        // A mode without a waterhole skips this check. Where there is one, only its centre is
        // tested.
        if (runtime.FindObject("Waterhole") is { } water)
        {
            Assert.False(runtime.Navigation.IsWalkable(water.Position), "animals would wade through the waterhole");
        }

        foreach (var spawn in m.Enemypos)
        {
            // Checked before the paths, so a bad spawn point is reported as such and not as a
            // missing path to the first waypoint.
            Assert.True(runtime.Navigation.IsWalkable(spawn.Position), spawn.Name + " is not walkable");
            foreach (var waypoint in m.RandomMovement)
            {
                Assert.True(runtime.Navigation.FindPath(spawn.Position, waypoint.Position, corners), $"no path from {spawn.Name} to {waypoint.Name}");
            }
        }
    }

    [Fact]
    public void Every_level_of_every_mode_creates_at_least_as_many_animals_as_its_target()
    {
        foreach (var mode in LevelTable.Modes)
        {
            Assert.Equal(LevelTable.LevelCount, mode.Levels.Length);
            for (int level = 0; level < mode.Levels.Length; level++)
            {
                var l = mode.Levels[level];
                // A roster outside this range creates no animals at all, as the rows for 0 and 22
                // in the roster test show.
                Assert.InRange(l.Roster, AnimalSlots.FirstRoster, AnimalSlots.LastRoster);
                Assert.True(l.KillTarget >= 1, $"mode {mode.Mode} level {level}: no target");
                // Compares with the animals really created, which can be fewer than the count
                // asked for, because mixed rosters round down.
                Assert.True(l.AnimalsCreated >= l.KillTarget, $"mode {mode.Mode} level {level}: {l.AnimalsCreated} animals for a target of {l.KillTarget}");
            }
        }
    }

    /// <summary>
    /// Roster 1 creates the full count, 5 for 5. A mixed roster creates half the count of each
    /// kind, rounded down: 5 gives 2 + 2 = 4, 7 gives 3 + 3 = 6, and 1 gives none. Rosters 0 and 22
    /// lie outside the range and create nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5)]
    [InlineData(15, 5, 4)]
    [InlineData(18, 7, 6)]
    [InlineData(21, 1, 0)]
    [InlineData(0, 9, 0)]
    [InlineData(22, 9, 0)]
    [InlineData(9, 0, 0)]
    public void Rosters_create_their_count_or_half_of_each_kind(int roster, int count, int created)
    {
        Assert.Equal(created, AnimalSlots.AnimalsCreated(roster, count));
    }

    [Fact]
    public void Every_instruction_names_its_level_its_target_and_only_its_animals()
    {
        foreach (var mode in LevelTable.Modes)
        {
            for (int level = 0; level < mode.Levels.Length; level++)
            {
                var l = mode.Levels[level];
                string where = $"mode {mode.Mode} level {level}: {l.Instruction}";
                // The text counts levels from one, so index 0 reads "Level 1". The space after the
                // target keeps a target of 3 from matching "Hunt 30".
                Assert.StartsWith($"Level {level + 1}: Hunt {l.KillTarget} ", l.Instruction);

                var slots = AnimalSlots.SlotsOf(l.Roster);
                string rest = l.Instruction;
                // Longest names first, so "black-maned lions" is not read as "lions".
                foreach (int slot in slots.OrderByDescending(s => AnimalSlots.Name(s, plural: true).Length))
                {
                    string plural = AnimalSlots.Name(slot, plural: true), singular = AnimalSlots.Name(slot);
                    // The word boundaries keep "lion" from matching inside "lions". Either form
                    // will do, as a target of one may call for the singular.
                    bool named = Regex.IsMatch(rest, $@"\b({Regex.Escape(plural)}|{Regex.Escape(singular)})\b");
                    Assert.True(named, where);
                    // Found names are cut out, so a shorter name has to appear on its own, and
                    // what is left at the end should name no other animal.
                    rest = Regex.Replace(rest, $@"\b({Regex.Escape(plural)}|{Regex.Escape(singular)})\b", "");
                }
                bool allLions = slots.All(AnimalSlots.IsLion);
                for (int other = 0; other < AnimalSlots.SlotCount; other++)
                {
                    if (slots.Contains(other) || other == AnimalSlots.Unused) continue;
                    // "lions" may stand for a whole pack of lions.
                    if (other == AnimalSlots.Lion && allLions) continue;
                    string plural = AnimalSlots.Name(other, plural: true), singular = AnimalSlots.Name(other);
                    Assert.False(Regex.IsMatch(rest, $@"\b({Regex.Escape(plural)}|{Regex.Escape(singular)})\b"), where);
                }
            }
        }
    }

    [Fact]
    public void A_level_scene_built_twice_is_the_same_scene()
    {
        // Each call starts from a new runtime with the same seed and level. The list keeps the
        // runtime's object order, so a change in creation order fails as well as a moved object,
        // and the thirty frames bring the animals' movement into the comparison.
        List<(string, Vector3, Quaternion)> Build()
        {
            var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 8 });
            runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 9);
            runtime.Scenes.LoadNow(SceneCatalog.LevelScene(1));
            new HeadlessHost(runtime).RunFrames(30);
            return runtime.Objects.Select(o => (o.Name, o.Position, o.Rotation)).ToList();
        }

        Assert.Equal(Build(), Build());
    }

    [Fact]
    public void The_same_seed_builds_the_same_ground()
    {
        TerrainData Make() => new TerrainGenerator(WorldLook.Highland, LevelLayout.ForMode(2), LevelTable.Highland.TerrainSeed).Generate();
        var a = Make();
        var b = Make();

        // Cast turns the height array into a flat sequence, so the heights are compared one by
        // one.
        Assert.Equal(a.Heights.Cast<float>(), b.Heights.Cast<float>());
        // Shows that the seed really shapes the ground; one differing height is enough. It relies
        // on the table's own seed not being 99.
        Assert.NotEqual(a.Heights.Cast<float>(), new TerrainGenerator(WorldLook.Highland, LevelLayout.ForMode(2), 99).Generate().Heights.Cast<float>());
    }

    [Theory]
    [InlineData(SceneCatalog.StartScene, false)]
    [InlineData(SceneCatalog.MenuScene, false)]
    [InlineData(4, true)]
    [InlineData(Savanna.Scenes.TestScenes.ActionShots.FirstIndex, false)]
    public void A_level_s_player_declares_mouse_look_and_the_scripted_shot_and_the_menus_do_not(int scene, bool mouseLook)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        Savanna.Scenes.TestScenes.TestScenes.Register(runtime, TestAssets.Shared);
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        // A level is loaded first to switch mouse look on, so the rows expecting false prove that
        // changing scene switches it off, not merely that it was never on.
        Assert.True(runtime.Input.MouseLook);
        runtime.Scenes.LoadNow(scene);
        host.RunFrames(2);
        Assert.Equal(mouseLook, runtime.Input.MouseLook);
    }
}
