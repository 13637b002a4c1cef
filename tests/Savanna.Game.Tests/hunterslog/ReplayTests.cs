/*
 * Follows a shot from the hunt to its replay: recording, the file on disk, the shelf that lists
 * and prunes files, and the scene that plays one back. Each test gets its own temporary folder,
 * and most shoot in a HuntFixture whose recorder writes there. A second fixture or shelf on the
 * same folder stands for the game being started again, so what it reports must come from the
 * files. ReplayRequest.Id is static and carries the chosen replay into ReplayScene.Build, so a
 * test sets it before building.
 */
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Runtime;
using Savanna.Scenes.HuntersLog;

namespace Savanna.Game.Tests.hunterslog;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes it with whatever the case left behind.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("hunt-replays-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string ReplayFolder => Path.Combine(_folder, ReplayShelf.FolderName);

    /// <summary>Shoots the near zebra in the head, writing down where the bullet was at the end of every frame, by real time since the shot.</summary>
    private static List<(float Time, Vector3 At)> KillAndWatch(HuntFixture f, int frames = 240)
    {
        f.Begin();
        // The start is kept as a double and the difference is cast to float afterwards, which
        // keeps short times exact even when the clock has run for long.
        double start = f.Runtime.Clock.RealTimeExact;
        var bullet = f.FireAt(HuntFixture.NearZebra + HuntFixture.HeadOffset);
        var path = new List<(float, Vector3)>();
        for (int i = 0; i < frames; i++)
        {
            f.Run(1);
            // The bullet object is gone once its flight is over, so the path covers the flight
            // while the frames run on until the recording has ended.
            if (bullet.Exists) path.Add(((float)(f.Runtime.Clock.RealTimeExact - start), bullet.Position));
        }
        return path;
    }

    [Fact]
    public void A_kill_is_recorded_kept_listed_loaded_and_played_back_on_its_path()
    {
        var f = new HuntFixture(_folder, mode: 1, level: 6);
        var path = KillAndWatch(f);
        Assert.False(f.Recorder.IsRecording);
        Assert.True(f.Recorder.HasKillOfThisLevel);
        var file = Directory.GetFiles(ReplayFolder, "*" + ReplayShelf.Extension).Single();
        Assert.InRange(new FileInfo(file).Length, 1, ShotReplayFile.MaxBytes);
        // A save must leave no temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(ReplayFolder, "*.tmp"));

        // The game is started again: the Trophies page's list comes from the file.
        var again = new HuntFixture(_folder);
        var entry = Assert.Single(ReplayShelf.For(again.Runtime).List());
        Assert.Equal((0, 1, 6, "Zebra"), (entry.Gun, entry.Mode, entry.Level, entry.Animal));
        Assert.InRange(entry.Distance, 60f, 62f);
        Assert.Equal(1_766_620_800, entry.Date);

        var replay = new ShotReplay();
        Assert.True(ReplayShelf.For(again.Runtime).Load(entry.Id, replay));
        Assert.True(replay.Count > 5);
        Assert.True(replay.Dead[replay.Count - 1], "the recording runs on until the dead body lies still");
        Assert.True(replay.PartCount >= 2);
        Assert.Equal(LevelWindOfMode1(), replay.Wind);

        // Played back, the bullet is where it was in the level at every recorded moment.
        var player = again.Runtime.CreateObject("Replay").Add<ReplayPlayback>();
        player.Replay = replay;
        player.BulletMarker = again.Runtime.CreateObject("Marker");
        int compared = 0;
        for (int i = 0; i < replay.Count; i++)
        {
            if (!replay.BulletShown[i]) continue;
            // Single demands exactly one frame within 0.0001 s of the sample. Frames lie much
            // farther apart than that, so a recorded time that is not the end of a frame finds no
            // match and the test fails.
            var live = path.Single(p => MathF.Abs(p.Time - replay.Time[i]) < 1e-4f);
            player.Seek(replay.Time[i]);
            Assert.True(Vector3.Distance(player.BulletMarker.Position, live.At) < 0.001f, $"sample {i} is {Vector3.Distance(player.BulletMarker.Position, live.At)} m off");
            compared++;
        }
        // Samples without a visible bullet are skipped above, so this count keeps the loop from
        // passing without having compared anything.
        Assert.True(compared >= 2, "the bullet was seen in flight");
    }

    private static Vector3 LevelWindOfMode1() => Vector3.Zero; // the fixture's level has no wind

    [Fact]
    public void Watching_the_shot_before_the_body_lies_still_keeps_what_was_recorded()
    {
        var f = new HuntFixture(_folder);
        f.Begin();
        f.FireAt(HuntFixture.NearZebra + HuntFixture.HeadOffset);
        // Nine frames are enough for the bullet to hit and kill, but not for the recording to end
        // by itself. That is the state in which a player asks to watch early: a kill is known, yet
        // no id has been given out.
        f.Run(9);
        Assert.True(f.Recorder.IsRecording);
        Assert.True(f.Recorder.HasKillOfThisLevel, "a kill still being recorded can be watched");
        Assert.Equal(0, f.Recorder.LastKeptId);
        f.Recorder.FinishNow();
        Assert.False(f.Recorder.IsRecording);
        Assert.True(f.Recorder.LastKeptId > 0);
        Assert.True(File.Exists(ReplayShelf.For(f.Runtime).PathOf(f.Recorder.LastKeptId)));
    }

    [Fact]
    public void Shots_that_kill_nothing_are_dropped()
    {
        var f = new HuntFixture(_folder);
        f.Begin();
        // The first shot hits the far zebra's body without killing it, and the second goes steeply
        // up past everything. Both start a recording, and the 400 frames give the last one time to
        // end and be dropped.
        f.FireAt(HuntFixture.FarZebra + HuntFixture.BodyOffset);
        f.Run(60);
        f.FireAt(HuntFixture.EyeAt + new Vector3(0f, 40f, 100f));
        f.Run(400);
        Assert.Equal(2, f.Recorder.RecordingsBegun);
        Assert.False(f.Recorder.IsRecording);
        Assert.False(f.Recorder.HasKillOfThisLevel);
        // GetFiles throws when the folder is missing, so its existence is tested first; a folder
        // that was not made and an empty one both pass.
        Assert.False(Directory.Exists(ReplayFolder) && Directory.GetFiles(ReplayFolder).Length > 0);
    }

    [Fact]
    public void Recording_allocates_nothing_from_frame_to_frame()
    {
        // The same shot twice, once with the recorder listening and once without: the frames cost the same.
        long Spent(bool recording)
        {
            var f = new HuntFixture();
            f.Recorder.Enabled = recording;
            // The comparison run both disables the recorder and takes it off the events, so that
            // run measures the bare level.
            if (!recording) Savanna.Game.levelflow.HuntEvents.Unwatch(f.Recorder);
            f.Begin();
            f.FireAt(HuntFixture.NearZebra + HuntFixture.HeadOffset);
            // Past the kill and the dead body's making, into the frames that watch it lie.
            f.Run(9);
            Assert.Equal(recording, f.Recorder.IsRecording);
            // This counter belongs to the current thread, so tests running in parallel do not add
            // to it. The checks of IsRecording on both sides prove that the 16 measured frames lie
            // wholly inside the recording.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Run(16);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(recording, f.Recorder.IsRecording);
            return spent;
        }
        // The least of a few shots each: the runtime's late compilation of a hot method, which tests running
        // beside this one can delay into the measured frames, shows in one shot, an allocating recorder in all.
        long Least(bool recording) => Enumerable.Range(0, 3).Min(_ => Spent(recording));
        // One unmeasured run of both kinds first, so that compilation and one-time setup are not
        // charged to whichever kind is measured first.
        Spent(true);
        Spent(false);
        Assert.Equal(Least(false), Least(true));
    }

    /// <summary>
    /// Each row has a name, a function that turns a good file's bytes into a bad one, and the words
    /// the log must give as the reason. The changes are made on a clone. XOR with a value other
    /// than zero is sure to alter the byte. The large file is one byte over the limit and must be
    /// refused for its size, while the empty one must be reported as no replay and not end in an
    /// exception.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Spoilt() => new()
    {
        { "cut short", b => b[..(b.Length / 2)], "checksum" },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 3] ^= 0x5A; return c; }, "checksum" },
        { "a newer version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "newer version" },
        { "not a replay", _ => "hello, this is a text file"u8.ToArray(), "not a replay file" },
        { "too large", b => new byte[ShotReplayFile.MaxBytes + 1], "larger than" },
        { "empty", _ => [], "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_damaged_truncated_or_newer_file_is_skipped_with_one_log_line(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var f = new HuntFixture(_folder);
        KillAndWatch(f);
        var good = Directory.GetFiles(ReplayFolder, "*" + ReplayShelf.Extension).Single();
        // The bad file takes a number far above the good one, which shows later whether unreadable
        // files still count when the next number is chosen.
        File.WriteAllBytes(Path.Combine(ReplayFolder, "shot-77" + ReplayShelf.Extension), spoil(File.ReadAllBytes(good)));

        var again = new HuntFixture(_folder);
        var shelf = ReplayShelf.For(again.Runtime);
        var list = shelf.List();
        // The one entry left must be the good file, so a spoilt neighbour costs the list nothing
        // else.
        Assert.Equal(Path.GetFileName(good), "shot-" + Assert.Single(list).Id + ReplayShelf.Extension);
        var told = again.Log.Entries.Where(e => e.Text.Contains("shot-77", StringComparison.Ordinal)).ToList();
        Assert.Single(told);
        Assert.Contains(reason, told[0].Text);
        Assert.Equal(Runtime.LogLevel.Error, told[0].Level);

        // Asked again, the shelf says nothing more; a new replay never takes the spoilt file's number.
        shelf.List();
        Assert.Single(again.Log.Entries, e => e.Text.Contains("shot-77", StringComparison.Ordinal));
        KillAndWatch(again);
        Assert.True(File.Exists(Path.Combine(ReplayFolder, "shot-77" + ReplayShelf.Extension)), what + ": the spoilt file is left alone");
        // The next id is one above the highest number in the folder, 77 + 1, even though file 77
        // could not be read.
        Assert.Contains(shelf.List(), e => e.Id == 78);
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe, so the C library's is used. The mode
    /// 0x1B6 passed below is octal 666, read and write for everyone, before the process's umask is
    /// taken off.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_pipe_among_the_replays_is_refused_without_waiting_on_it()
    {
        // Elsewhere the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(ReplayFolder);
        Assert.Equal(0, mkfifo(Path.Combine(ReplayFolder, "shot-5" + ReplayShelf.Extension), 0x1B6));
        var f = new HuntFixture(_folder);
        // Opening a pipe for reading blocks until something opens it for writing. Nothing does
        // here, so a shelf that opened the file before checking its kind would hang in this call.
        Assert.Empty(ReplayShelf.For(f.Runtime).List());
        Assert.Single(f.Log.Entries, e => e.Text.Contains("shot-5", StringComparison.Ordinal) && e.Text.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shelf_keeps_the_ten_latest_and_the_longest_kill_of_each_gun()
    {
        var log = new GameLog();
        var shelf = new ReplayShelf(Path.Combine(_folder, "shelf"), log);
        var replay = new ShotReplay { Animal = "Zebra", Count = 1 };
        // Gun 2's long shot comes first; twelve short ones with gun 0 follow.
        replay.Gun = 2;
        replay.Distance = 300f;
        Assert.True(shelf.Save(replay));
        // These get ids 2 to 13 with distances 50 to 61. The ten latest are ids 4 to 13, which
        // include gun 0's longest, so ids 2 and 3 go. Id 1 stays as gun 2's longest, which makes
        // 11.
        for (int i = 0; i < 12; i++)
        {
            replay.Gun = 0;
            replay.Distance = 50f + i;
            Assert.True(shelf.Save(replay));
        }
        replay.Distance = 40f;
        // A new shelf on the same folder has to read the files, so the pruning is checked on disk
        // and not in the first shelf's memory.
        var list = new ReplayShelf(Path.Combine(_folder, "shelf"), log).List();
        Assert.Equal(11, list.Count);
        Assert.Contains(list, e => e.Gun == 2 && e.Distance == 300f);
        Assert.Equal(10, list.Count(e => e.Gun == 0));
        Assert.Equal(13, list.Max(e => e.Id));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_longest_possible_recording_stays_under_the_file_limit()
    {
        // Fills samples, parts and names to their largest, so a raised maximum that no longer fits
        // the file limit fails here before a long recording is lost in play.
        var full = new ShotReplay { Count = ShotReplay.MaxSamples, PartCount = ShotReplay.MaxParts, Animal = new string('x', 200) };
        for (int p = 0; p < ShotReplay.MaxParts; p++)
        {
            full.PartNames[p] = new string('p', 200);
            // The parts form one chain: the first has parent -1, meaning none, and each later one
            // hangs on the part before it.
            full.PartParents[p] = p - 1;
        }
        for (int i = 0; i < full.Count; i++) full.Time[i] = i / 30f;
        var bytes = ShotReplayFile.Encode(full);
        Assert.True(bytes.Length <= ShotReplayFile.MaxBytes, $"{bytes.Length} bytes");
        var back = new ShotReplay();
        // TryDecode returns null on success and otherwise the reason for the refusal.
        Assert.Null(ShotReplayFile.TryDecode(bytes, back));
        Assert.Equal(ShotReplay.MaxSamples, back.Count);
    }

    [Fact]
    public void The_replay_scene_plays_the_requested_shot_at_its_speeds_and_cameras()
    {
        var f = new HuntFixture(_folder);
        KillAndWatch(f);
        ReplayRequest.Id = f.Recorder.LastKeptId;
        var world = ReplayScene.Build(f.Runtime, TestAssets.Shared);
        Assert.NotNull(world.Replay);
        var p = world.Playback;
        Assert.Equal(ReplayView.Recorded, p.Mode);
        f.Host.RunFrames(2);
        Assert.True(p.Time > 0f);

        p.Seek(0f);
        p.Playing = true;
        // Three halvings take the speed from 1 to 0.125, the slowest there is, so the fourth press
        // changes nothing. At that speed 0.8 s of real time moves the replay by 0.8 * 0.125 = 0.1
        // s.
        for (int i = 0; i < 3; i++) p.Slower();
        Assert.Equal(0.125f, p.Speed);
        p.Slower();
        Assert.Equal(0.125f, p.Speed);
        p.Advance(0.8f);
        Assert.Equal(0.1f, p.Time, 4);

        // The free camera keeps the animal in the middle of its view.
        p.Mode = ReplayView.OrbitAnimal;
        p.Apply();
        var cam = p.View!.Owner;
        var middle = p.OrbitTarget(Vector3.Zero);
        Assert.True(Vector3.Distance(middle, HuntFixture.NearZebra + HuntFixture.BodyOffset) < 1.5f, "the camera turns round the zebra's body");
        // A dot product of two unit vectors above 0.999 means that the camera points within about
        // 2.6 degrees of the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(middle - cam.Position), cam.Forward) > 0.999f);
        Assert.True(cam.Position.Y > middle.Y, "a positive tilt looks down from above");
        // The animal view is the last in the cycle, so the next one wraps round to the recorded
        // view.
        p.NextView();
        Assert.Equal(ReplayView.Recorded, p.Mode);

        // At the end it stops; play starts it again.
        p.Seek(world.Replay!.Duration);
        p.TogglePlay();
        Assert.True(p.Playing);
        Assert.Equal(0f, p.Time);
    }

    [Fact]
    public void The_playback_keys_pause_change_speed_step_and_change_camera()
    {
        var f = new HuntFixture(_folder);
        KillAndWatch(f);
        ReplayRequest.Id = f.Recorder.LastKeptId;
        var keys = new Runtime.Input.ScriptedInputDevice();
        f.Runtime.Input.Device = keys;
        var p = ReplayScene.Build(f.Runtime, TestAssets.Shared).Playback;
        f.Host.Step();
        // A tap, then a frame with the key up, as a player's two presses are.
        void Tap(Runtime.Input.KeyCode key)
        {
            keys.Tap(key);
            f.Host.Step();
            // While paused, the extra frame lets the key come up without moving the replay. While
            // playing it is left out, because it would advance the time that the tests compare.
            if (!p.Playing) f.Host.Step();
        }

        Tap(Runtime.Input.KeyCode.K);
        Assert.False(p.Playing);
        float at = p.Time;
        f.Host.RunFrames(10);
        Assert.Equal(at, p.Time);
        Tap(Runtime.Input.KeyCode.L);
        // When paused, L and J move by exactly one recorded sample, so a step forward and a step
        // back return to the same time.
        Assert.Equal(at + 1f / ShotRecorder.SampleRate, p.Time, 4);
        Tap(Runtime.Input.KeyCode.J);
        Assert.Equal(at, p.Time, 4);
        Tap(Runtime.Input.KeyCode.S);
        Tap(Runtime.Input.KeyCode.S);
        Assert.Equal(0.25f, p.Speed);
        Tap(Runtime.Input.KeyCode.F);
        Assert.Equal(0.5f, p.Speed);
        Tap(Runtime.Input.KeyCode.C);
        Assert.Equal(ReplayView.OrbitBullet, p.Mode);
        keys.Tap(Runtime.Input.KeyCode.K);
        f.Host.Step();
        Assert.True(p.Playing);
        // The frame that takes the key press already plays: one frame of 1/60 s at half speed.
        Assert.Equal(at + 1f / 60f * 0.5f, p.Time, 4);
    }

    [Fact]
    public void A_replay_that_cannot_be_loaded_still_builds_a_scene_with_a_way_back()
    {
        var f = new HuntFixture(_folder);
        ReplayRequest.Id = 999;
        var world = ReplayScene.Build(f.Runtime, TestAssets.Shared);
        Assert.Null(world.Replay);
        Assert.Equal("This replay could not be loaded.", world.Title.Content);
        Assert.NotNull(f.Runtime.FindObject("Replay Back"));
        // Running some frames shows that playback copes with having no replay at all.
        f.Host.RunFrames(3);
    }
}
