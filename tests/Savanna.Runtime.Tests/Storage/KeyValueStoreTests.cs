/*
 * Checks that a key-value store keeps its values across restarts, through damaged files,
 * interrupted saves and places it cannot write. Tests write through one store, flush it, often
 * tamper with the files on disk, then open a second store on the same path and compare its values
 * and log with what is expected. Beside the main file they look at three kinds of neighbour: .tmp
 * for a save under way, .bak for the previous save and .damaged-N for files set aside. xUnit makes
 * a new instance for each case, so each has its own folder.
 */
using System.Runtime.InteropServices;
using System.Text;
using Savanna.Runtime.Storage;

namespace Savanna.Runtime.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly string _path;

    public KeyValueStoreTests()
    {
        _path = _dir.File(DataFolder.ProgressFileName);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Stands for a restart: the new store knows only what reached the disk, whatever an older
    /// store still holds in memory. Pass a log when the messages of opening matter.
    /// </summary>
    private KeyValueStore Reopen(GameLog? log = null) => KeyValueStore.Open(_path, log ?? new GameLog());

    /// <summary>
    /// Builds a float from its exact bits, so a NaN with a chosen payload can be tested. The cast
    /// is unchecked because 0xFFC00001 is larger than int.MaxValue.
    /// </summary>
    private static float FloatBits(uint bits) => BitConverter.Int32BitsToSingle(unchecked((int)bits));

    /// <summary>
    /// Values and keys that a line-based text file could garble: tabs, line breaks, text that
    /// already looks escaped, a key equal to the header line, and lone surrogates, which plain
    /// UTF-8 encoding would replace.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "CurrentLevel", 12 },
        { "TotalCoins", int.MinValue },
        { "Kills", int.MaxValue },
        { "MusicVolume", 0.1f },
        { "SoundVolume", -0.0f },
        { "Tiny", 1e-38f },
        { "Subnormal", float.Epsilon },
        { "Infinity", float.NegativeInfinity },
        { "QuietNaN", FloatBits(0xFFC00001) },
        { "PlayerName", "say \"hi\"\\n\tto\r\nthe \\ lion" },
        { "Unicode", "Löwe ライオン 🦁" },
        { "Empty", "" },
        { "Controls", "\u0001\u001f\u007f" },
        { "LoneSurrogate", "a\uD800b\uDC00" },
        { "", 5 },
        { "key\twith\ttabs", 1 },
        { "key\nwith\r\nbreaks", "v" },
        { "\\t not a tab \\u0041", 2 },
        { "end\t0000000000000000", 3 },
        { "savanna-store 1", 4 },
        { "ключ", 1.5f },
    };

    /// <summary>
    /// Discovery enumeration is off, so the rows are produced when the test runs and need not be
    /// serialised beforehand.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredValues), DisableDiscoveryEnumeration = true)]
    public void Values_come_back_unchanged_after_a_restart(string key, object value)
    {
        var log = new GameLog();
        var store = KeyValueStore.Open(_path, log);
        // A plain neighbour entry, to show that an awkward key or value does not spoil the other
        // lines of the file.
        store.SetInt("Sentinel", 42);
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
        store.Flush();

        var back = Reopen(log);

        Assert.Empty(log.Entries);
        Assert.True(back.HasKey(key));
        Assert.Equal(42, back.GetInt("Sentinel"));
        // Each value reads back under its own type only; the other two reads give their defaults.
        Assert.Equal(value is int i2 ? i2 : -7, back.GetInt(key, -7));
        // Compared as bits, since a float comparison would let -0 pass for 0 and one NaN for
        // another.
        Assert.Equal(
            value is float f2 ? BitConverter.SingleToInt32Bits(f2) : BitConverter.SingleToInt32Bits(-7f),
            BitConverter.SingleToInt32Bits(back.GetFloat(key, -7f)));
        // The ?? falls back on null alone, so a stored empty string is expected back as empty and
        // not as \"none\".
        Assert.Equal(value as string ?? "none", back.GetString(key, "none"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Missing_keys_read_their_defaults_and_writes_show_at_once(bool onDisk)
    {
        var log = new GameLog();
        var store = onDisk ? KeyValueStore.Open(_path, log) : KeyValueStore.InMemory(log);

        Assert.Equal(0, store.GetInt("TotalCoins"));
        Assert.Equal(3, store.GetInt("TotalCoins", 3));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.Equal(1f, store.GetFloat("MusicVolume", 1f));
        Assert.Equal("", store.GetString("Missing"));
        Assert.Equal("NoName", store.GetString("PlayerName", "NoName"));
        Assert.False(store.HasKey("TotalCoins"));

        store.SetInt("TotalCoins", 40);
        store.SetInt("TotalCoins", store.GetInt("TotalCoins") + 260);
        store.SetString("PlayerName", "Jo");
        // Null is stored as an empty string and does not remove the key: the read below gives an
        // empty string, not the default \"NoName\".
        store.SetString("PlayerName", null!);

        Assert.Equal(300, store.GetInt("TotalCoins"));
        Assert.Equal("", store.GetString("PlayerName", "NoName"));
        Assert.Equal(onDisk, store.IsPersistent);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Pairs each of the six kinds of damage with and without a backup, twelve rows in all.
    /// </summary>
    public static TheoryData<string, bool> Damages()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var damage in new[] { "empty", "header only", "half a line", "truncated", "random bytes", "one byte changed" })
        {
            rows.Add(damage, true);
            rows.Add(damage, false);
        }
        return rows;
    }

    private static byte[] Damage(string damage, byte[] good)
    {
        switch (damage)
        {
            case "empty": return [];
            case "header only": return "savanna-store 1\n"u8.ToArray();
            case "half a line": return "savanna-store 1\ni\tTotalCo"u8.ToArray();
            case "truncated": return good[..(good.Length / 2)];
            case "random bytes":
                var noise = new byte[300];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(1234).NextBytes(noise);
                return noise;
            default:
                var text = Encoding.UTF8.GetString(good);
                // The edit below swaps one digit and leaves a well-formed line, so only a check
                // over the contents can notice it. Without this assertion a changed format would
                // make Replace do nothing and leave the file undamaged.
                Assert.Contains("\t300\n", text);
                return Encoding.UTF8.GetBytes(text.Replace("\t300\n", "\t900\n"));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_backup_or_defaults_are_used(string damage, bool hasBackup)
    {
        var writer = Reopen();
        // The backup is the file before the last save, so it takes two flushes to have one: 40 and
        // \"Jo\" go to .bak when 300 is written. With a single flush there is none, and the
        // defaults are expected.
        if (hasBackup)
        {
            writer.SetInt("TotalCoins", 40);
            writer.SetString("PlayerName", "Jo");
            writer.Flush();
        }
        writer.SetInt("TotalCoins", 300);
        writer.Flush();
        byte[] bad = Damage(damage, File.ReadAllBytes(_path));
        File.WriteAllBytes(_path, bad);
        // An earlier damaged copy must survive too.
        File.WriteAllText(_path + ".damaged-1", "older");

        var log = new GameLog();
        var store = Reopen(log);

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        // The name damaged-1 is taken, so the bad file must get the next number, with its bytes
        // unchanged.
        Assert.Contains("damaged-2", line.Text);
        Assert.Equal(bad, File.ReadAllBytes(_path + ".damaged-2"));
        Assert.Equal("older", File.ReadAllText(_path + ".damaged-1"));
        Assert.Equal(hasBackup ? 40 : 0, store.GetInt("TotalCoins"));
        Assert.Equal(hasBackup ? "Jo" : "NoName", store.GetString("PlayerName", "NoName"));

        // The game carries on and saves normally from here.
        store.SetInt("TotalCoins", 5);
        store.Flush();
        var after = new GameLog();
        Assert.Equal(5, Reopen(after).GetInt("TotalCoins"));
        // Still the one entry from opening: the save after a recovery adds no complaint, and
        // neither does the next start.
        Assert.Single(log.Entries);
        Assert.Empty(after.Entries);
    }

    [Fact]
    public void A_file_that_cant_be_read_falls_back_to_the_backup_and_survives()
    {
        var writer = Reopen();
        writer.SetInt("TotalCoins", 40);
        writer.Flush();
        writer.SetInt("TotalCoins", 300);
        writer.Flush();
        byte[] original = File.ReadAllBytes(_path);

        var log = new GameLog();
        KeyValueStore store;
        // While this handle is held without sharing, the store cannot open the file, although its
        // contents are good. It starts from the backup's 40, and the flush inside the block must
        // not destroy the 300 it never read.
        using (new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = Reopen(log);
            store.SetInt("Kills", 1);
            store.Flush();
        }

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(40, store.GetInt("TotalCoins"));
        Assert.Equal(1, store.GetInt("Kills"));
        // Looks through the whole folder by content, because the unread file may have been moved
        // to another name.
        Assert.Contains(Directory.GetFiles(_dir.Path), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
    }

    [Fact]
    public void A_save_leaves_no_temporary_file_and_keeps_the_previous_file_as_backup()
    {
        var store = Reopen();
        store.SetInt("TotalCoins", 40);
        store.Flush();
        byte[] first = File.ReadAllBytes(_path);
        store.SetInt("TotalCoins", 300);
        store.Flush();

        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Equal(first, File.ReadAllBytes(_path + ".bak"));
        Assert.Equal(300, Reopen().GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData("half written")]
    [InlineData("complete")]
    public void A_crash_before_the_rename_does_not_affect_the_next_open(string staleTemp)
    {
        var store = Reopen();
        store.SetInt("TotalCoins", 40);
        store.Flush();
        // A second store in its own folder yields the bytes of a valid newer save. Put at .tmp,
        // whole or cut to ten bytes, they stand for a save that stopped before its rename.
        var newer = KeyValueStore.Open(_dir.File("newer/" + DataFolder.ProgressFileName), new GameLog());
        newer.SetInt("TotalCoins", 999);
        newer.Flush();
        byte[] unrenamed = File.ReadAllBytes(newer.FilePath!);
        File.WriteAllBytes(_path + ".tmp", staleTemp == "complete" ? unrenamed : unrenamed[..10]);

        var log = new GameLog();
        var reopened = Reopen(log);

        // The leftover is passed over in silence even when complete: 40 is read, not 999, and the
        // next save clears it away.
        Assert.Empty(log.Entries);
        Assert.Equal(40, reopened.GetInt("TotalCoins"));
        reopened.SetInt("TotalCoins", 41);
        reopened.Flush();
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Equal(41, Reopen().GetInt("TotalCoins"));
    }

    [Fact]
    public void A_save_cut_between_its_two_renames_opens_the_backup()
    {
        var store = Reopen();
        store.SetInt("TotalCoins", 40);
        store.Flush();
        // The state between the renames: the old file is already the backup and nothing has its
        // name yet. One flush above leaves no .bak, which this move needs since it does not
        // overwrite.
        File.Move(_path, _path + ".bak");

        var log = new GameLog();
        var reopened = Reopen(log);

        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
        Assert.Equal(40, reopened.GetInt("TotalCoins"));
    }

    [Fact]
    public void Frame_end_writes_are_batched_to_one_per_real_second()
    {
        var store = Reopen();
        // With nothing changed no file is made, even though a write would be due.
        store.FlushIfDue(9.0);
        Assert.False(File.Exists(_path));

        store.SetInt("TotalCoins", 40);
        store.FlushIfDue(10.0);
        Assert.Equal(40, Reopen().GetInt("TotalCoins"));

        store.SetInt("TotalCoins", 300);
        // The last write was at 10.0, so 10.5 and 10.99 are too early and the change stays
        // pending; 11.0 is a full second later and writes it.
        store.FlushIfDue(10.5);
        store.FlushIfDue(10.99);
        Assert.Equal(40, Reopen().GetInt("TotalCoins"));
        Assert.True(store.HasUnsavedChanges);

        store.FlushIfDue(11.0);
        Assert.Equal(300, Reopen().GetInt("TotalCoins"));

        // Writing the value that is already there is not a change.
        store.SetInt("TotalCoins", 300);
        Assert.False(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("flush")]
    [InlineData("quit")]
    [InlineData("scene load")]
    public void Flush_scene_load_and_quit_write_at_once(string trigger)
    {
        var log = new GameLog();
        var host = new HeadlessHost(new RuntimeOptions { Log = log, Store = KeyValueStore.Open(_path, log) });
        var runtime = host.Runtime;
        runtime.Scenes.Register(0, "Menu", _ => { });
        runtime.Store.SetInt("TotalCoins", 40);
        host.Step();
        runtime.Store.SetInt("TotalCoins", 300);
        host.Step();
        // The first step saved 40 and the second came too soon to save 300. The change is thus
        // still waiting, and only the trigger below can account for 300 on disk.
        Assert.Equal(40, Reopen().GetInt("TotalCoins"));

        switch (trigger)
        {
            case "flush": runtime.Store.Flush(); break;
            case "quit": runtime.Quit(); host.Step(); break;
            default: runtime.Scenes.Load(0); host.Step(); break;
        }

        Assert.Equal(300, Reopen().GetInt("TotalCoins"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("temp path taken")]
    public void A_folder_that_cant_be_written_logs_once_and_keeps_progress_in_memory(string blocked)
    {
        string path = _path;
        if (blocked == "folder is a file")
        {
            File.WriteAllText(_dir.File("blocker"), "");
            // A path below a plain file, so its folder can be neither found nor created.
            path = Path.Combine(_dir.File("blocker"), DataFolder.ProgressFileName);
        }
        else
        {
            // A folder under the temporary file's name keeps the save from creating that file.
            Directory.CreateDirectory(_path + ".tmp");
        }

        var log = new GameLog();
        var store = KeyValueStore.Open(path, log);
        // The times are ten seconds apart, so the one-second limit is not what holds a write back.
        // However often saving is asked for, one error is logged and the latest value stays
        // readable.
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("TotalCoins", i);
            store.Flush();
            store.FlushIfDue(i * 10.0);
        }

        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("TotalCoins"));
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe at a chosen path, so this needs a Unix
    /// libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Opening a pipe for reading normally waits for a writer, which is how a careless open would
    /// hang. The old file goes first, because mkfifo fails on a path that exists.
    /// </summary>
    private static void MakePipe(string path)
    {
        File.Delete(path);
        Assert.Equal(0, mkfifo(path, 0x180)); // rw-------
    }

    [Theory]
    // what stands on disk: errors on the first start, errors on the next start, coins read on the first
    [InlineData("the progress file is a pipe", 1, 0, 40)]
    [InlineData("the progress file and its backup are pipes", 1, 0, 0)]
    [InlineData("the progress file is a link to a good copy", 0, 0, 300)]
    [InlineData("the temporary file is a link to another file", 0, 0, 300)]
    [InlineData("a value that would pass the size limit", 1, 0, 300)]
    [InlineData("a value that fills the size limit exactly", 0, 0, 300)]
    [InlineData("recovered from the backup, then restarted", 1, 0, 40)]
    public void Odd_files_and_sizes_never_hang_never_write_elsewhere_and_are_told_on_one_start_only(string onDisk, int firstErrors, int nextErrors, int coins)
    {
        // Leaves 300 in the file and 40 in its backup, so the coins read later tell which of them
        // was used.
        var writer = Reopen();
        writer.SetInt("TotalCoins", 40);
        writer.Flush();
        writer.SetInt("TotalCoins", 300);
        writer.Flush();
        string elsewhere = _dir.File("elsewhere");
        File.WriteAllText(elsewhere, "not the store's");
        switch (onDisk)
        {
            case "the progress file is a pipe":
                MakePipe(_path);
                break;
            case "the progress file and its backup are pipes":
                MakePipe(_path);
                MakePipe(_path + ".bak");
                break;
            case "the progress file is a link to a good copy":
                File.Copy(_path, elsewhere, overwrite: true);
                File.Delete(_path);
                File.CreateSymbolicLink(_path, elsewhere);
                break;
            case "the temporary file is a link to another file":
                File.CreateSymbolicLink(_path + ".tmp", elsewhere);
                break;
            case "recovered from the backup, then restarted":
                var good = File.ReadAllBytes(_path);
                File.WriteAllBytes(_path, good[..(good.Length / 2)]);
                break;
        }
        // Taken after the switch, since the link case fills this file with a copy of the store. It
        // must be the same at the end, which proves that no save wrote through a link.
        byte[] elsewhereBefore = File.ReadAllBytes(elsewhere);

        var first = new GameLog();
        var store = Reopen(first);
        Assert.Equal(coins, store.GetInt("TotalCoins"));
        // A start that changes nothing writes nothing, unless it had to recover.
        int kills = onDisk.StartsWith("recovered", StringComparison.Ordinal) ? 0 : 1;
        // The recovery row changes nothing itself, so its clean second start shows that the
        // recovered state was saved all the same.
        if (kills > 0) store.SetInt("Kills", kills);
        store.Flush();
        long room = -1;
        if (onDisk.StartsWith("a value", StringComparison.Ordinal))
        {
            byte[] before = File.ReadAllBytes(_path);
            // Room left for the value once the rest of its line is counted, 14 bytes. The letters
            // take one byte each, so a value of this length fills the file to the limit and one
            // more passes it.
            room = KeyValueStore.MaxFileBytes - before.Length - "s\tPlayerName\t\n".Length;
            bool passes = onDisk.Contains("pass", StringComparison.Ordinal);
            store.SetString("PlayerName", new string('x', (int)room + (passes ? 1 : 0)));
            store.Flush();
            if (passes)
            {
                // A refused value is dropped whole: the key stays unset and the file keeps its
                // bytes.
                Assert.Equal("NoName", store.GetString("PlayerName", "NoName"));
                Assert.Equal(before, File.ReadAllBytes(_path));
                Assert.Contains("refused a value for 'PlayerName'", first.Entries[0].Text);
                // The same refusal again is not told again.
                store.SetString("PlayerName", new string('y', (int)room + 1));
            }
            else
            {
                Assert.Equal(KeyValueStore.MaxFileBytes, new FileInfo(_path).Length);
            }
        }

        var next = new GameLog();
        var again = Reopen(next);

        Assert.Equal(firstErrors, first.ErrorCount);
        // Equal counts mean that nothing milder than an error was logged either.
        Assert.Equal(first.Entries.Count, first.ErrorCount);
        Assert.Equal(nextErrors, next.ErrorCount);
        Assert.Empty(next.Entries);
        Assert.Equal((coins, kills), (again.GetInt("TotalCoins"), again.GetInt("Kills")));
        Assert.True(again.IsPersistent);
        Assert.Equal(elsewhereBefore, File.ReadAllBytes(elsewhere));
        Assert.False(File.Exists(_path + ".tmp"));
        // A symbolic link would show as a reparse point, so the save must have put an ordinary
        // file in the link's place.
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(_path) & ~FileAttributes.Archive);
        if (onDisk.Contains("pipe", StringComparison.Ordinal))
        {
            Assert.Contains("is not a regular file", first.Entries[0].Text);
            Assert.True(File.Exists(_path + ".damaged-1"));
        }
        if (onDisk.Contains("fills", StringComparison.Ordinal)) Assert.Equal(room, again.GetString("PlayerName").Length);
    }
}
