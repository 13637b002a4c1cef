/*
 * Checks how a session reads its options from the settings store and writes them back. Begin fills
 * an in-memory store, starts a GameRuntime on it and returns the runtime with the log; the tests
 * then look at PlayerOptions.Current, the display, the binding table and the log lines. A bad
 * value must cost only itself: its default is used and one line is logged. Settings and progress
 * are separate stores, and options belong to the first.
 */
using Savanna.Game.options;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Storage;

namespace Savanna.Game.Tests.options;

/// <summary>The settings store: a damaged value gives way to its default with one log line; the rest still counts.</summary>
public sealed class StoredOptionsTests
{
    /// <summary>
    /// The values are written before GameSession.Begin, which reads them. Store and runtime share
    /// one log, so a complaint from either is seen by the tests.
    /// </summary>
    private static (GameRuntime Runtime, GameLog Log) Begin(Action<KeyValueStore> stored)
    {
        var log = new GameLog();
        var settings = KeyValueStore.InMemory(log);
        stored(settings);
        var runtime = new GameRuntime(new RuntimeOptions { Settings = settings, Log = log });
        GameSession.Begin(runtime);
        return (runtime, log);
    }

    [Fact]
    public void With_nothing_stored_every_option_is_the_game_as_designed()
    {
        var (runtime, log) = Begin(_ => { });
        var o = PlayerOptions.Current;
        Assert.Equal((1f, 1f, false, false), (o.LookSensitivity, o.ScopedSensitivity, o.InvertY, o.HoldToScope));
        Assert.Equal((ActionCameraMode.AsDesigned, 1f), (o.ActionCamera, o.SlowMotion));
        Assert.Equal((MotionLevel.AsDesigned, MotionLevel.AsDesigned, 60f), (o.ViewBob, o.ScopeSway, o.FieldOfView));
        // The hit marker is the one option on for a new player.
        Assert.Equal((CuePalette.Standard, false, true), (o.Palette, o.Captions, o.HitMarker));
        var d = runtime.Display;
        // Null for the window size and the frame cap means that nothing was chosen, which is
        // different from a stored 0.
        Assert.Equal((null, false, null, false, 1f), (d.WindowSize, d.VSync, d.FrameCap, d.ShowFrameRate, d.InterfaceScale));
        // Shadows are on until the player turns them off.
        Assert.True(d.Shadows);
        Assert.False(runtime.Screen.Fullscreen);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_hit_marker_is_on_for_a_new_player_and_a_stored_choice_is_kept(int? stored, bool on)
    {
        Begin(s =>
        {
            // The null row writes no key at all, so it tests the default; the 0 row shows that a
            // stored off is not mistaken for a missing value.
            if (stored is int v) s.SetInt("HitMarker", v);
        });
        Assert.Equal(on, PlayerOptions.Current.HitMarker);
    }

    /// <summary>
    /// Each row gives a label, the damage and the exact line expected. 45 is refused as a frame cap
    /// although it lies between valid ones, and a palette of 1 is refused because it was stored as
    /// a float. In the last row the stored Q clashes with NEXT GUN's default Q.
    /// </summary>
    public static TheoryData<string, Action<KeyValueStore>, string> Damaged => new()
    {
        { "out of range", s => s.SetFloat("LookSensitivity", 40f), "options: LookSensitivity is out of range (40); using the default" },
        { "not a number", s => s.SetFloat("FieldOfView", float.NaN), "options: FieldOfView is not a number; using the default" },
        { "wrong type", s => s.SetString("InvertY", "yes"), "options: InvertY is of the wrong type; using the default" },
        { "unknown choice", s => s.SetInt("ActionCamera", 7), "options: ActionCamera is out of range (7); using the default" },
        { "not one of the choices", s => s.SetInt("FrameCap", 45), "options: FrameCap is not one of the choices (45); using the default" },
        { "a float where an int is", s => s.SetFloat("Palette", 1f), "options: Palette is of the wrong type; using the default" },
        { "unreadable bindings", s => s.SetString("Bind Reload", "k:R;banana"), "options: Bind Reload can't be read; using the default" },
        { "bindings of the wrong type", s => s.SetInt("Bind Jump", 3), "options: Bind Jump can't be read; using the default" },
        { "one key twice", s => s.SetString("Bind Reload", "k:Q;p:West"), "options: Q was bound to RELOAD and NEXT GUN; kept for RELOAD" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_is_replaced_by_its_default_with_one_log_line(string what, Action<KeyValueStore> damage, string line)
    {
        var (runtime, log) = Begin(s =>
        {
            damage(s);
            // A sound value beside it still counts.
            s.SetInt("HitMarker", 0);
        });
        // Compares the whole log, so a second line or a different wording fails; the label and the
        // actual lines go into the message to tell the rows apart.
        Assert.True(log.Lines.SequenceEqual(new[] { line }), what + ": " + string.Join(" / ", log.Lines));
        // The default is on, so reading off proves that the sound value was still taken.
        Assert.False(PlayerOptions.Current.HitMarker);
        var o = PlayerOptions.Current;
        Assert.Equal((1f, 60f, false, ActionCameraMode.AsDesigned, CuePalette.Standard), (o.LookSensitivity, o.FieldOfView, o.InvertY, o.ActionCamera, o.Palette));
        Assert.Equal(60, o.FrameCap);
        var t = runtime.Input.Bindings;
        Assert.False(ControlBindings.Repair(t, null), "nothing is left bound twice");
    }

    /// <summary>
    /// NEXT GUN is given R, which RELOAD holds by default. Table order decides, not which binding
    /// was stored, so RELOAD keeps R and NEXT GUN keeps only its pad button.
    /// </summary>
    [Fact]
    public void A_binding_file_that_binds_one_key_twice_keeps_it_for_the_first_line_in_the_table()
    {
        var (runtime, log) = Begin(s => s.SetString("Bind Next Gun", "k:R;p:North"));
        var t = runtime.Input.Bindings;
        Assert.Contains(InputBinding.Key(KeyCode.R), t["Reload"].Bindings);
        Assert.DoesNotContain(InputBinding.Key(KeyCode.R), t["Next Gun"].Bindings);
        Assert.Contains(InputBinding.Pad(PadButton.North), t["Next Gun"].Bindings);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Display_options_read_back_reach_the_runtimes_display()
    {
        // The stored values all differ from the defaults, so an option that was not carried over
        // to the display or screen would be noticed.
        var (runtime, _) = Begin(s =>
        {
            s.SetInt("Fullscreen", 1);
            s.SetInt("WindowWidth", 1600);
            s.SetInt("WindowHeight", 900);
            s.SetInt("VSync", 1);
            s.SetInt("FrameCap", 0);
            s.SetInt("ShowFrameRate", 1);
            s.SetFloat("InterfaceScale", 1.2f);
            s.SetInt("Shadows", 0);
        });
        var d = runtime.Display;
        Assert.True(runtime.Screen.Fullscreen);
        Assert.False(d.Shadows);
        Assert.Equal(((1600, 900), true, 0, true, 1.2f), (d.WindowSize!.Value, d.VSync, d.FrameCap!.Value, d.ShowFrameRate, d.InterfaceScale));
    }

    [Fact]
    public void Every_change_is_written_at_once_and_a_reset_of_progress_keeps_it()
    {
        var (runtime, _) = Begin(_ => { });
        PlayerOptions.Current.SetScopedSensitivity(0.5f);
        PlayerOptions.Current.SetActionCamera(ActionCameraMode.Never);
        Assert.Equal(0.5f, runtime.Settings.GetFloat("ScopedSensitivity"));
        Assert.Equal((int)ActionCameraMode.Never, runtime.Settings.GetInt("ActionCamera"));
        // Runtime.Store is the progress store; with no option kept there, wiping progress cannot
        // touch the settings.
        Assert.False(runtime.Store.HasKey("ScopedSensitivity"));
        PlayerOptions.Current.SetShadows(false);
        // The fallback of 1 would come back if nothing had been written, so 0 proves that the
        // change was stored.
        Assert.Equal((0, false), (runtime.Settings.GetInt("Shadows", 1), runtime.Display.Shadows));
    }
}
