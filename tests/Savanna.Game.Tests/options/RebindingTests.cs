/*
 * Covers changing controls at two levels. RebindingTests calls ControlBindings directly on an
 * InputBindings table, which Rebind, Clear and ResetAll edit in place, and checks swaps, refusals,
 * the text form and storage. RebindListenerTests runs the RebindListener component in a stepped
 * game, where real key presses end in the same table. Lines are found by label and addressed by
 * slot: two for keys, one for the pad. Saving is a separate step after rebinding: the options are
 * told of the change and the settings are flushed.
 */
using Savanna.Game.options;
using Savanna.Game.player;
using Savanna.Game.Tests.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Storage;

namespace Savanna.Game.Tests.options;

/// <summary>Rebinding the controls: press to bind, conflicts swapped, Escape cancels, reset, kept in the settings store.</summary>
public sealed class RebindingTests
{
    /// <summary>
    /// Single throws when a label is missing or appears twice, so a renamed line stops the test
    /// instead of passing unnoticed.
    /// </summary>
    private static BindingRow Row(string label) => ControlBindings.Rows.Single(r => r.Label == label);

    /// <summary>
    /// Builds a new table per call, the standard bindings plus the player's controls, so edits in
    /// one test cannot reach another.
    /// </summary>
    private static InputBindings Table()
    {
        var t = InputBindings.Standard();
        PlayerControls.AddTo(t);
        return t;
    }

    [Fact]
    public void The_rows_show_the_controls_tables_defaults()
    {
        var t = Table();
        // Reads one slot as the text a player would see; an empty slot reads as a dash.
        string Show(string row, BindingSlot slot) => ControlBindings.Describe(ControlBindings.Get(t, Row(row), slot));
        Assert.Equal(("W", "UP"), (Show("WALK FORWARD", BindingSlot.Key1), Show("WALK FORWARD", BindingSlot.Key2)));
        Assert.Equal(("A", "LEFT"), (Show("WALK LEFT", BindingSlot.Key1), Show("WALK LEFT", BindingSlot.Key2)));
        Assert.Equal(("LEFT MOUSE", "—"), (Show("FIRE", BindingSlot.Key1), Show("FIRE", BindingSlot.Pad)));
        Assert.Equal(("R", "PAD X"), (Show("RELOAD", BindingSlot.Key1), Show("RELOAD", BindingSlot.Pad)));
        Assert.Equal(("—", "PAD RB"), (Show("ZOOM IN", BindingSlot.Key1), Show("ZOOM IN", BindingSlot.Pad)));
        Assert.Equal("PAD LB", Show("ZOOM OUT", BindingSlot.Pad));
        Assert.Equal(("ESCAPE", "PAD START"), (Show("PAUSE", BindingSlot.Key1), Show("PAUSE", BindingSlot.Pad)));
        // Repair returns false when it had no double binding to resolve, which is how the tests
        // here ask whether the table is free of conflicts.
        Assert.False(ControlBindings.Repair(t, null), "the defaults bind no input twice");
    }

    /// <summary>
    /// In the second row RELOAD takes Q from NEXT GUN, which gets RELOAD's old R. In the fourth,
    /// JUMP's second slot has nothing to give, so WALK FORWARD just loses W. In the last, W already
    /// belongs to the same line, so no other line is reported.
    /// </summary>
    [Theory]
    // line, slot, the input pressed, what the line reads afterwards, the line it came from (or none), what that line got back
    [InlineData("RELOAD", BindingSlot.Key1, KeyCode.T, "T", null, null)]
    [InlineData("RELOAD", BindingSlot.Key1, KeyCode.Q, "Q", "NEXT GUN", "R")]
    [InlineData("WALK RIGHT", BindingSlot.Key1, KeyCode.A, "A", "WALK LEFT", "D")]
    [InlineData("JUMP", BindingSlot.Key2, KeyCode.W, "W", "WALK FORWARD", null)]
    [InlineData("WALK FORWARD", BindingSlot.Key2, KeyCode.W, "W", null, null)]
    public void A_key_bound_where_another_line_holds_it_swaps_the_two_lines(string line, BindingSlot slot, KeyCode key, string now, string? from, string? back)
    {
        var t = Table();
        var row = Row(line);
        var result = ControlBindings.Rebind(t, row, slot, InputBinding.Key(key));
        Assert.True(result.Changed);
        Assert.Equal(now, ControlBindings.Describe(ControlBindings.Get(t, row, slot)));
        Assert.Equal(from, result.MovedFrom?.Label);
        Assert.Equal(back, result.MovedBack is { } moved ? ControlBindings.Describe(moved) : null);
        // The key handed back must really sit in the other line's first slot, not only be reported
        // in the result.
        if (back is not null) Assert.Equal(back, ControlBindings.Describe(ControlBindings.Get(t, Row(from!), BindingSlot.Key1)));
        Assert.False(ControlBindings.Repair(t, null), "no input is left bound to two lines");
    }

    [Fact]
    public void The_swapped_bindings_are_what_the_controller_reads()
    {
        var f = PlayerFixture.Build(guns: 3).Settled();
        // With the guns free to be chosen, a change of gun shows which key the controller treats
        // as NEXT GUN.
        f.Handle.FreeGuns = new[] { true, true, true };
        var t = f.Runtime.Input.Bindings;
        ControlBindings.Rebind(t, Row("RELOAD"), BindingSlot.Key1, InputBinding.Key(KeyCode.Q));
        f.Current.Clip = 1;
        f.Device.Tap(KeyCode.Q);
        f.Host.Step();
        // Q used to change the gun. The index staying at 0 shows the old meaning is gone, and the
        // gun state shows the new one has arrived; one step may leave the reload either requested
        // or already running.
        Assert.Equal(0, f.Handle.GunIndex);
        Assert.True(f.Current.gunState is Gun.ReloadRequested or Gun.Reloading);
        // Time for the reload to pass, so that it does not stand in the way of the gun change
        // tried with R.
        f.Host.RunSeconds(2f);
        f.Device.Tap(KeyCode.R);
        f.Host.Step();
        Assert.NotEqual(0, f.Handle.GunIndex);
    }

    /// <summary>
    /// Both directions share one axis and differ in the sign of the scale. A swap must therefore
    /// give each key the sign of its new direction: A becomes +1 and D becomes -1.
    /// </summary>
    [Fact]
    public void A_walking_key_moved_to_the_other_direction_walks_that_way()
    {
        var t = Table();
        ControlBindings.Rebind(t, Row("WALK RIGHT"), BindingSlot.Key1, InputBinding.Key(KeyCode.A));
        var horizontal = t["Horizontal"];
        Assert.Contains(InputBinding.Key(KeyCode.A, 1f), horizontal.Bindings);
        Assert.Contains(InputBinding.Key(KeyCode.D, -1f), horizontal.Bindings);
        // The scale is left out of the comparison, so a key bound at both +1 and -1, which would
        // cancel itself out, counts as a duplicate.
        Assert.Equal(horizontal.Bindings.Count, horizontal.Bindings.Select(b => (b.Source, b.Code)).Distinct().Count());
    }

    /// <summary>
    /// A key offered to the pad slot and a pad button offered to a key slot are both refused. The
    /// encoded list is compared before and after, because a refusal must leave the other slots
    /// alone too.
    /// </summary>
    [Theory]
    [InlineData(BindingSlot.Pad, InputSource.Key)]
    [InlineData(BindingSlot.Key1, InputSource.PadButton)]
    public void An_input_of_the_wrong_kind_for_the_slot_changes_nothing(BindingSlot slot, InputSource kind)
    {
        var t = Table();
        var before = ControlBindings.Encode(t[PlayerControls.Reload].Bindings);
        var input = kind == InputSource.Key ? InputBinding.Key(KeyCode.T) : InputBinding.Pad(PadButton.East);
        Assert.False(ControlBindings.Rebind(t, Row("RELOAD"), slot, input).Changed);
        Assert.Equal(before, ControlBindings.Encode(t[PlayerControls.Reload].Bindings));
    }

    /// <summary>
    /// Pad buttons follow the same swap rule as keys: RELOAD takes Y from NEXT GUN and hands over
    /// its own X.
    /// </summary>
    [Fact]
    public void A_pad_button_bound_to_a_line_moves_off_the_line_that_had_it()
    {
        var t = Table();
        var result = ControlBindings.Rebind(t, Row("RELOAD"), BindingSlot.Pad, InputBinding.Pad(PadButton.North));
        Assert.Equal("NEXT GUN", result.MovedFrom?.Label);
        Assert.Equal("PAD Y", ControlBindings.Describe(ControlBindings.Get(t, Row("RELOAD"), BindingSlot.Pad)));
        Assert.Equal("PAD X", ControlBindings.Describe(ControlBindings.Get(t, Row("NEXT GUN"), BindingSlot.Pad)));
    }

    [Fact]
    public void Reset_puts_every_line_back_and_the_table_reads_as_before()
    {
        var t = Table();
        // One string for the whole table, with actions and bindings in order, so a reset that
        // restored the right inputs in another order would also fail.
        string before = string.Join("|", t.Actions.Select(a => ControlBindings.Encode(a.Bindings)));
        // A key swap, a pad change and an emptied slot are undone together; the two lines caught
        // up in the swaps must return as well.
        ControlBindings.Rebind(t, Row("RELOAD"), BindingSlot.Key1, InputBinding.Key(KeyCode.Q));
        ControlBindings.Rebind(t, Row("JUMP"), BindingSlot.Pad, InputBinding.Pad(PadButton.East));
        ControlBindings.Clear(t, Row("FIRE"), BindingSlot.Key1);
        ControlBindings.ResetAll(t);
        Assert.Equal(before, string.Join("|", t.Actions.Select(a => ControlBindings.Encode(a.Bindings))));
    }

    [Fact]
    public void Bindings_are_kept_in_the_settings_file_and_read_back_by_a_new_run()
    {
        var dir = Directory.CreateTempSubdirectory("savanna-bind-");
        try
        {
            string path = DataFolder.SettingsFile(dir.FullName);
            var first = new GameRuntime(new RuntimeOptions { Settings = KeyValueStore.Open(path, new GameLog()) });
            GameSession.Begin(first);
            var t = first.Input.Bindings;
            ControlBindings.Rebind(t, Row("RELOAD"), BindingSlot.Key1, InputBinding.Key(KeyCode.Q));
            ControlBindings.Rebind(t, Row("JUMP"), BindingSlot.Pad, InputBinding.Pad(PadButton.East));
            // Rebind is given only the table and knows nothing of the settings, so the options
            // must be told before the change can be stored.
            PlayerOptions.Current.BindingsChanged();
            PlayerOptions.Current.SetInvertY(true);
            // The second run opens the same path, so the values have to be in the file by now.
            first.Settings.Flush();

            var log = new GameLog();
            // The new log serves both the store and the runtime, so the empty log checked below
            // means that neither complained about what the first run wrote.
            var second = new GameRuntime(new RuntimeOptions { Settings = KeyValueStore.Open(path, log), Log = log });
            // Beginning the second session reloads PlayerOptions.Current, so the InvertY read
            // further down comes from the file and not from the first run.
            GameSession.Begin(second);
            var u = second.Input.Bindings;
            Assert.Equal("Q", ControlBindings.Describe(ControlBindings.Get(u, Row("RELOAD"), BindingSlot.Key1)));
            Assert.Equal("R", ControlBindings.Describe(ControlBindings.Get(u, Row("NEXT GUN"), BindingSlot.Key1)));
            Assert.Equal("PAD B", ControlBindings.Describe(ControlBindings.Get(u, Row("JUMP"), BindingSlot.Pad)));
            Assert.True(PlayerOptions.Current.InvertY);
            Assert.Empty(log.Lines);
            // Progress lives apart: the settings never go into the progress file.
            Assert.False(File.Exists(DataFolder.ProgressFile(dir.FullName)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A part is a kind letter, a colon and a name, with an optional *scale, and parts are joined
    /// by semicolons. One bad part refuses the whole list: an unknown kind or name, a number in
    /// place of a name, a scale that is not a number, or a gap between two semicolons.
    /// </summary>
    [Theory]
    [InlineData("k:Q;p:North", "k:Q;p:North")]
    [InlineData("k:R;m:Right;a:RightStickX*0.6;p:West*-1", "k:R;m:Right;a:RightStickX*0.6;p:West*-1")]
    [InlineData("", "")]
    [InlineData("k:17", null)]
    [InlineData("k:Nope", null)]
    [InlineData("x:R", null)]
    [InlineData("k:R*NaN", null)]
    [InlineData("k:R;;p:West", null)]
    public void The_text_of_a_binding_list_reads_back_only_when_every_part_is_one(string text, string? back)
    {
        var decoded = ControlBindings.Decode(text);
        Assert.Equal(back, decoded is null ? null : ControlBindings.Encode(decoded));
    }
}

/// <summary>Press to bind: the listener waits for the click to end, takes the next key, and Escape cancels.</summary>
public sealed class RebindListenerTests
{
    /// <summary>
    /// Starts listening while Return is held, as when that key has just chosen the line on screen.
    /// Return stays in Held until the test clears it, and a step must run with it released before a
    /// new press can be taken.
    /// </summary>
    private static (PlayerFixture F, RebindListener L) Listening(string row, BindingSlot slot)
    {
        var f = PlayerFixture.Build(guns: 2).Settled();
        var listener = f.Runtime.CreateObject("Options").Add<RebindListener>();
        f.Host.Step();
        f.Device.Held.Add(KeyCode.Return);
        f.Host.Step();
        listener.Listen(ControlBindings.Rows.Single(r => r.Label == row), slot);
        return (f, listener);
    }

    [Fact]
    public void The_key_that_opened_the_listening_is_not_taken_and_the_next_one_is()
    {
        var (f, l) = Listening("RELOAD", BindingSlot.Key1);
        // Many frames pass with Return still down; it must neither be bound nor end the listening.
        f.Host.RunSeconds(0.2f);
        Assert.True(l.Listening);
        Assert.True(f.Runtime.Ui.Suspended);
        f.Device.Held.Clear();
        f.Host.Step();
        f.Device.Tap(KeyCode.T);
        f.Host.Step();
        Assert.False(l.Listening);
        Assert.Equal("T", ControlBindings.Describe(ControlBindings.Get(f.Runtime.Input.Bindings, l.Row!, BindingSlot.Key1)));
        Assert.Equal("RELOAD is now T.", l.LastNotice);
        // The interface gets its keys back a frame later, so the bound key does nothing else.
        Assert.True(f.Runtime.Ui.Suspended);
        f.Host.Step();
        Assert.False(f.Runtime.Ui.Suspended);
    }

    /// <summary>
    /// Escape is itself the default key for PAUSE, yet here it must not be bound to RELOAD.
    /// LastResult stays null because no rebinding was tried.
    /// </summary>
    [Fact]
    public void Escape_cancels_and_changes_nothing()
    {
        var (f, l) = Listening("RELOAD", BindingSlot.Key1);
        f.Device.Held.Clear();
        f.Host.Step();
        f.Device.Tap(KeyCode.Escape);
        f.Host.Step();
        Assert.False(l.Listening);
        Assert.Null(l.LastResult);
        Assert.Equal("R", ControlBindings.Describe(ControlBindings.Get(f.Runtime.Input.Bindings, l.Row!, BindingSlot.Key1)));
    }

    [Fact]
    public void A_pad_slot_waits_for_a_pad_button_and_ignores_keys()
    {
        var (f, l) = Listening("JUMP", BindingSlot.Pad);
        f.Device.Held.Clear();
        f.Host.Step();
        f.Device.Tap(KeyCode.T);
        f.Host.Step();
        // A key is the wrong kind for this slot. It is passed over without ending the wait, so the
        // player can still press a pad button.
        Assert.True(l.Listening);
        f.Device.Tap(PadButton.East);
        f.Host.Step();
        Assert.False(l.Listening);
        Assert.Equal("PAD B", ControlBindings.Describe(ControlBindings.Get(f.Runtime.Input.Bindings, l.Row!, BindingSlot.Pad)));
    }

    /// <summary>
    /// Backspace is a command to the listener and is not bound itself; Get returns null for the
    /// emptied slot.
    /// </summary>
    [Fact]
    public void Backspace_empties_the_slot()
    {
        var (f, l) = Listening("ZERO LEFT", BindingSlot.Key1);
        f.Device.Held.Clear();
        f.Host.Step();
        f.Device.Tap(KeyCode.Backspace);
        f.Host.Step();
        Assert.Null(ControlBindings.Get(f.Runtime.Input.Bindings, l.Row!, BindingSlot.Key1));
    }
}
