/*
 * Builds the options dialog, hidden, with one section visible at a time, and ties its rows to
 * PlayerOptions.Current. Build makes the tabs, the card and the OptionsPanel, then has one method
 * per section add rows through the nested Builder. Data runs both ways: a click or drag calls a
 * setter, while refresh callbacks registered with AddRefresh copy the current values back into the
 * widgets. The two volume sliders differ, as they report to actions passed in by the opener.
 * AddToLevel calls Build for the pause panel and supplies those actions along with the stored
 * volumes.
 */
using System.Globalization;
using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Game.options;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes.Player;
using static Savanna.Scenes.UiKit;

namespace Savanna.Scenes.Menus;

/// <summary>The options screen as built, for the panels that open it and for tests.</summary>
public sealed record OptionsScreenKit(SceneObject Panel, OptionsPanel Options, Slider Music, Slider Sound, Button Back, Button[] Tabs, SceneObject[] Sections);

/// <summary>
/// The options screen: a column of tabs on the left (kept clear of the medium rectangle that the menu's
/// settings show at the bottom left) and the chosen section on a card on the right: sound (the music and
/// sound sliders), controls, keys and pad, the action camera, comfort, cues and the display. Every change
/// counts at once. The menu's settings button and the level's pause panel both open it.
/// </summary>
public static class OptionsScreen
{
    /// <summary>
    /// Names for the dialog's root object. Build derives the card's name from the one it is given,
    /// so the level's card is "OptionsPnl Card".
    /// </summary>
    public const string MenuName = "SettingPnl";
    public const string LevelName = "OptionsPnl";

    /// <summary>
    /// The order sets each section's index, 0 to 6, which the tabs, the Section calls and the Hints
    /// array all repeat. A new name needs an entry in each of them, or its slot in the sections
    /// array stays null.
    /// </summary>
    public static readonly string[] SectionNames = { "SOUND", "CONTROLS", "KEYS & PAD", "CAMERA", "COMFORT", "CUES", "DISPLAY" };

    /// <summary>
    /// The width is fixed but the height follows the canvas: Build anchors the card to both top and
    /// bottom, with a size delta of -120 - 24 = -144. On a canvas 720 high that makes it 576, from
    /// 120 below the top to 24 above the bottom.
    /// </summary>
    private const float CardWidth = 760f;

    /// <summary>Where the card's top edge hangs below the canvas's: clear of the top banner and the tabs.</summary>
    private const float CardTop = -120f;

    /// <summary>Builds the screen as a hidden full-screen dialog under <paramref name="canvas"/>.</summary>
    public static OptionsScreenKit Build(GameRuntime runtime, SceneObject canvas, string name, AimArt art, Action back, Action music, Action sound)
    {
        // The dimming layer is itself the root of the dialog. Tabs, card, listener and controller
        // all hang on its owner, so switching that one object off hides the lot.
        var dim = Panel(runtime, canvas, name, new Color(0f, 0f, 0f, 0.62f), 0f);
        dim.Stretch();
        dim.Modal = true;
        var panel = dim.Owner;

        var tabs = new Button[SectionNames.Length];
        // The screen's behaviour is made below, once its widgets are; the tabs reach it when clicked.
        OptionsPanel? screen = null;
        // Seven tabs 154 apart: the last starts at 24 + 6 * 154 = 948 and ends at 1096, which
        // leaves a margin of 24 on the narrowest canvas of 1120. An eighth would run off it.
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for the click handler. A for loop has a single i, so without the copy every
            // tab would ask for section 7 once the loop is over.
            int section = i;
            tabs[i] = UiKit.Button(runtime, panel, "Tab " + SectionNames[i], SectionNames[i], primary: false, () =>
            {
                SoundHandler.SoundInstance?.PlayButtonSound();
                screen?.Show(section);
            }, 17f);
            // A row under the top banner's strip: the medium rectangle takes the bottom left, and at the
            // largest interface scale the canvas is only 1120 units wide.
            tabs[i].Place(TopLeft, TopLeft, V(24f + i * 154f, -74f), V(148f, 38f), TopLeft);
            tabs[i].CornerRadius = 10f;
        }

        // Opaque: over the pause panel nothing of it may show through.
        var card = Panel(runtime, panel, name + " Card", Card with { A = 1f }, 22f);
        // Under the tabs down to the bottom edge, at the right: clear of the medium rectangle at the bottom left.
        card.Place(V(1f, 0f), V(1f, 1f), V(-24f, (24f + CardTop) * 0.5f), V(CardWidth, CardTop - 24f), V(1f, 0.5f));
        // The card alone moves; the dimming and the tabs are in place at once.
        MenuMotion.DropIn(card.Owner);
        var backButton = UiKit.Button(runtime, card.Owner, "Settings Back", "BACK", primary: true, back, 24f);
        backButton.Place(TopRight, TopRight, V(-16f, -16f), V(150f, 48f), TopRight);
        var notice = Label(runtime, card.Owner, "Options Notice", "", 17f, Muted);
        notice.Place(Bottom, Bottom, V(0f, 10f), V(CardWidth - 40f, 26f), Bottom);
        // The notice has one line of 26 units at the card's foot, so wrapped text would spill out
        // of it.
        notice.Wrap = false;

        var listener = panel.Add<RebindListener>();
        var options = panel.Add<OptionsPanel>();
        // The tabs' click handlers captured this variable while it was null; from this assignment
        // on they reach the controller.
        screen = options;
        options.Listener = listener;
        options.Notice = notice;
        options.Tabs = tabs;
        // The builder needs the controller already made, because its rows register their refreshes
        // there as they are built.
        var b = new Builder(runtime, card.Owner, options);

        // Each of the calls below fills its own index, and the array goes to the controller when
        // all seven are in.
        var sections = new SceneObject[SectionNames.Length];
        var (musicSlider, soundSlider) = BuildSound(b, sections, music, sound);
        BuildControls(b, sections);
        BuildKeys(b, sections, listener);
        BuildCamera(b, sections);
        BuildComfort(b, sections);
        BuildCues(b, sections, art);
        BuildDisplay(b, sections);
        options.Sections = sections;
        // Hidden last, once everything is wired; the opener switches it on.
        panel.SetActive(false);
        return new OptionsScreenKit(panel, options, musicSlider, soundSlider, backButton, tabs, sections);
    }

    /// <summary>
    /// Adds an OPTIONS button to the level's pause panel and the options screen over it, with the sound
    /// sliders working on the run's sound object. Escape closes the screen, back to the pause panel.
    /// </summary>
    public static OptionsScreenKit AddToLevel(GameRuntime runtime, GAmeManager manager, GameAssets assets)
    {
        // The pause panel must already exist under a canvas, with a child named after it plus "
        // Card" that carries a widget. If one of these is missing, this fails with a null
        // reference.
        var pause = manager.Pausepnl!;
        var canvas = pause.Parent!;
        var card = pause.FindChild(pause.Name + " Card")!;
        var cardRect = card.Find<Widget>()!;
        // The card grows about its centre, so 70 units more height moves the top edge up by 35 and
        // the bottom edge down by 35.
        cardRect.SizeDelta = V(cardRect.SizeDelta.X, cardRect.SizeDelta.Y + 70f);
        // The card grows at both ends: its centred buttons move up by half of it, so the gap under the
        // title stays as it was, and the new button takes the room at the bottom.
        foreach (var child in card.Children)
        {
            // Buttons anchored to an edge are left out, since they travel with that edge by
            // themselves.
            if (child.Find<Button>() is { } b && b.AnchorMin == Centre) b.AnchoredPosition += V(0f, 35f);
        }

        // The volume actions have to be passed to Build, but the sliders they read come out of it.
        // The variables start as null, are captured by the actions and get their sliders just
        // after the call; until then the actions do nothing.
        Slider? musicSlider = null, soundSlider = null;
        var kit = Build(runtime, canvas, LevelName, assets.Aim, () => { }, () =>
        {
            if (musicSlider is not null) SoundHandler.SoundInstance?.SetMusic(musicSlider.Value);
        }, () =>
        {
            if (soundSlider is not null) SoundHandler.SoundInstance?.SetSound(soundSlider.Value);
        });
        musicSlider = kit.Music;
        soundSlider = kit.Sound;
        kit.Options.ClosesOnEscape = true;
        // Close belongs to the kit that Build returns, which is why Build was given an empty back
        // action and the real one is attached here.
        kit.Back.OnClick(kit.Options.Close);
        // Brings the sliders in line with the stored volumes, taking full volume where nothing is
        // stored. Setting them without notification keeps a refresh from being sent on as if the
        // player had moved the slider.
        kit.Options.AddRefresh(() =>
        {
            kit.Music.SetValueWithoutNotify(runtime.Store.GetFloat(_PlayerPref.MusicVolumeKey, 1f));
            kit.Sound.SetValueWithoutNotify(runtime.Store.GetFloat(_PlayerPref.SoundVolumeKey, 1f));
        });
        var open = UiKit.Button(runtime, card, "Pause Options Button", "OPTIONS", primary: false, () =>
        {
            SoundHandler.SoundInstance?.PlayButtonSound();
            kit.Options.Open();
        }, 26f);
        open.Place(Centre, Centre, V(0f, -123f), V(340f, 64f));
        return kit;
    }

    // ---- the sections ----

    private static (Slider Music, Slider Sound) BuildSound(Builder b, SceneObject[] sections, Action music, Action sound)
    {
        // These rows do not go through PlayerOptions: each slider calls the opener's action, which
        // reads the value from the slider itself. That is why both sliders are handed back.
        var s = b.Section(sections, 0, "SOUND", "Music: the menu's tune. Sound: all of it.");
        var musicSlider = b.Volume(s, 0, "MUSIC", music);
        var soundSlider = b.Volume(s, 1, "SOUND", sound);
        return (musicSlider, soundSlider);
    }

    /// <summary>
    /// The lambdas look up PlayerOptions.Current when they run, so they act on the values of that
    /// moment and not on those at build time.
    /// </summary>
    private static void BuildControls(Builder b, SceneObject[] sections)
    {
        var s = b.Section(sections, 1, "CONTROLS", "Factors on each gun's own; 1.00 as designed.");
        // Dragging gives any value in the range, and Step snaps it before it is stored: 1.23
        // becomes 1.25.
        b.Slider(s, 0, "LOOK SENSITIVITY", PlayerOptions.MinSensitivity, PlayerOptions.MaxSensitivity, false,
            () => PlayerOptions.Current.LookSensitivity, v => PlayerOptions.Current.SetLookSensitivity(Step(v, 0.05f)), Factor);
        b.Slider(s, 1, "SCOPED SENSITIVITY", PlayerOptions.MinSensitivity, PlayerOptions.MaxSensitivity, false,
            () => PlayerOptions.Current.ScopedSensitivity, v => PlayerOptions.Current.SetScopedSensitivity(Step(v, 0.05f)), Factor);
        b.Cycle(s, 2, "INVERT LOOK UP / DOWN", () => OnOff(PlayerOptions.Current.InvertY), () => PlayerOptions.Current.SetInvertY(!PlayerOptions.Current.InvertY));
        b.Cycle(s, 3, "SCOPE", () => PlayerOptions.Current.HoldToScope ? "HOLD TO SCOPE" : "PRESS TO TOGGLE", () => PlayerOptions.Current.SetHoldToScope(!PlayerOptions.Current.HoldToScope));
    }

    /// <summary>
    /// Lays out a table with one row per action and three binding slots each. A click hands row and
    /// slot to the listener, and the refresh shows what the table then holds.
    /// </summary>
    private static void BuildKeys(Builder b, SceneObject[] sections, RebindListener listener)
    {
        var runtime = b.Runtime;
        // No hint under the title, as the column heads start at -64 where the hint would stand.
        // The advice goes into Hints at the end of this method instead.
        var s = b.Section(sections, 2, "KEYS & PAD", null);
        // The slots start at 268, 426 and 584, and the last ends at 734 on a card 760 wide. Rows
        // are 21.5 apart with cells 20 high, so they nearly touch.
        const float labelWidth = 244f, slotWidth = 150f, pitch = 21.5f, top = -64f;
        string[] heads = { "KEY", "SECOND KEY", "PAD" };
        for (int c = 0; c < heads.Length; c++)
        {
            Label(runtime, s, "Keys Head " + heads[c], heads[c], 15f, Muted).Place(TopLeft, TopLeft, V(24f + labelWidth + c * (slotWidth + 8f), top), V(slotWidth, 20f), TopLeft);
        }
        var table = runtime.Input.Bindings;
        for (int r = 0; r < ControlBindings.Rows.Length; r++)
        {
            var row = ControlBindings.Rows[r];
            float y = top - 22f - r * pitch;
            // Three actions have a further input that no slot shows, so the caption names it.
            // Object names keep the plain label and are not affected.
            string caption = row.Action switch
            {
                Game.player.PlayerControls.Zoom => row.Label + " (WHEEL)",
                "Fire1" => row.Label + " (PAD RT)",
                "Fire2" => row.Label + " (PAD LT)",
                _ => row.Label,
            };
            Label(runtime, s, "Keys Row " + row.Label, caption, 16f, Color.White, TextAlign.Left).Place(TopLeft, TopLeft, V(24f, y), V(labelWidth, 20f), TopLeft);
            for (int c = 0; c < 3; c++)
            {
                // The cast relies on the slot values running 0, 1, 2 in the same order as the
                // heads above.
                var slot = (BindingSlot)c;
                // The "or" belongs to the pattern, so this reads as the pad slot of either
                // movement action. Their keyboard slots stay free to rebind.
                bool stick = slot == BindingSlot.Pad && row.Action is "Horizontal" or "Vertical";
                var button = UiKit.Button(runtime, s, "Bind " + row.Label + " " + heads[c], "", primary: false, () =>
                {
                    if (!stick) listener.Listen(row, slot);
                }, 15f);
                button.Place(TopLeft, TopLeft, V(24f + labelWidth + c * (slotWidth + 8f), y), V(slotWidth, 20f), TopLeft);
                button.CornerRadius = 6f;
                // Finds the caption by the name UiKit gives it, the button's own name plus "
                // Label". If that naming changes, this lookup fails.
                var label = button.Owner.FindChild(button.Owner.Name + " Label")!.Find<Text>()!;
                if (stick)
                {
                    button.Interactable = false;
                    label.Content = "LEFT STICK";
                    // Skips the refresh below, which would otherwise overwrite the fixed text with
                    // a binding.
                    continue;
                }
                b.Options.AddRefresh(() =>
                {
                    // Row and slot must both match, so a single cell asks for a press while the
                    // others go on showing their bindings.
                    bool waiting = listener.Listening && listener.Row == row && listener.Slot == slot;
                    label.Content = waiting ? "PRESS..." : ControlBindings.Describe(ControlBindings.Get(table, row, slot));
                    label.Color = waiting ? Gold : Color.White;
                });
            }
        }
        var reset = UiKit.Button(runtime, s, "Reset Bindings", "RESET TO DEFAULTS", primary: false, () =>
        {
            // Cancelling comes first, so a slot still waiting cannot put a new key into the table
            // after the reset.
            listener.Cancel();
            ControlBindings.ResetAll(table);
            PlayerOptions.Current.BindingsChanged();
        }, 16f);
        // Beside the back button: the rows take the card down to the notice.
        reset.Place(TopRight, TopRight, V(-182f, -22f), V(210f, 36f), TopRight);
        // One entry per section in the order of SectionNames; index 2 is this one.
        b.Options.Hints = new[] { "", "", "Click a slot, then press the key or the pad button.", "", "", "", "" };
    }

    /// <summary>
    /// Both rows step through a fixed set of choices and start again after the last.
    /// </summary>
    private static void BuildCamera(Builder b, SceneObject[] sections)
    {
        var s = b.Section(sections, 3, "ACTION CAMERA", "The slow-motion view of a shot on its way.");
        // The step adds one to the mode's number and wraps at three, so 2 goes back to 0. A fourth
        // mode would need the 3 changed, and a text here, or it would read "AS DESIGNED".
        b.Cycle(s, 0, "CINEMATICS", () => PlayerOptions.Current.ActionCamera switch
        {
            ActionCameraMode.OnlyKills => "ONLY ON KILLS",
            ActionCameraMode.Never => "NEVER",
            _ => "AS DESIGNED",
        }, () => PlayerOptions.Current.SetActionCamera((ActionCameraMode)(((int)PlayerOptions.Current.ActionCamera + 1) % 3)));
        // The factors are compared exactly, which works for values taken straight from
        // SlowMotionChoices. Any other value shows as "AS DESIGNED".
        b.Cycle(s, 1, "SLOW MOTION", () => PlayerOptions.Current.SlowMotion switch
        {
            2f => "2\u00D7 QUICKER",
            4f => "4\u00D7 QUICKER",
            0.5f => "2\u00D7 SLOWER",
            _ => "AS DESIGNED",
        }, () => PlayerOptions.Current.SetSlowMotion(Next(PlayerOptions.SlowMotionChoices, PlayerOptions.Current.SlowMotion)));
    }

    private static void BuildComfort(Builder b, SceneObject[] sections)
    {
        var s = b.Section(sections, 4, "COMFORT", "Holding your breath still steadies the scope.");
        b.Cycle(s, 0, "VIEW BOB", () => Level(PlayerOptions.Current.ViewBob), () => PlayerOptions.Current.SetViewBob(NextLevel(PlayerOptions.Current.ViewBob)));
        b.Cycle(s, 1, "SCOPE SWAY", () => Level(PlayerOptions.Current.ScopeSway), () => PlayerOptions.Current.SetScopeSway(NextLevel(PlayerOptions.Current.ScopeSway)));
        // No Step here: the slider itself is limited to whole degrees.
        b.Slider(s, 2, "FIELD OF VIEW", PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView, true,
            () => PlayerOptions.Current.FieldOfView, v => PlayerOptions.Current.SetFieldOfView(v), v => Dec(v) + "\u00B0");
    }

    /// <summary>
    /// Adds the cue options and, below them, a sample of the marks. The sample takes its colours
    /// and words from CueColours in a refresh, so it follows the palette.
    /// </summary>
    private static void BuildCues(Builder b, SceneObject[] sections, AimArt art)
    {
        var runtime = b.Runtime;
        var s = b.Section(sections, 5, "CUES", "Cues not resting on colour or sound alone.");
        b.Cycle(s, 0, "COLOURS", () => PlayerOptions.Current.Palette == CuePalette.ColourBlindSafe ? "COLOUR-BLIND SAFE" : "STANDARD",
            () => PlayerOptions.Current.SetPalette(PlayerOptions.Current.Palette == CuePalette.Standard ? CuePalette.ColourBlindSafe : CuePalette.Standard));
        b.Cycle(s, 1, "SOUND CAPTIONS", () => OnOff(PlayerOptions.Current.Captions), () => PlayerOptions.Current.SetCaptions(!PlayerOptions.Current.Captions));
        b.Cycle(s, 2, "HIT MARKER", () => OnOff(PlayerOptions.Current.HitMarker), () => PlayerOptions.Current.SetHitMarker(!PlayerOptions.Current.HitMarker));

        // A preview of what the palette does: the mark off and on an animal, the zone text, the hit and kill marks.
        var strip = Panel(runtime, s, "Cue Preview", new Color(0.36f, 0.42f, 0.30f, 0.9f), 14f);
        // The third row ends at -110 - 2 * 60 - 46 = -276, so the strip starts 14 units below it.
        // A fourth row would land on the strip.
        strip.Place(Top, Top, V(0f, -290f), V(CardWidth - 48f, 150f), Top);
        var off = Preview(runtime, strip.Owner, "Preview Off", art.Open, -270f, 88f);
        var on = Preview(runtime, strip.Owner, "Preview On", art.Locked, -120f, 72f);
        var zone = Label(runtime, strip.Owner, "Preview Zone", "", 20f, Color.White, TextAlign.Left);
        // Pivoted at its left edge, so the text begins at -20 whatever its length, beside the mark
        // that ends at -84.
        zone.Place(Centre, Centre, V(-20f, 22f), V(130f, 26f), V(0f, 0.5f));
        var hit = Preview(runtime, strip.Owner, "Preview Hit", art.HitMark, 120f, 64f);
        var kill = Preview(runtime, strip.Owner, "Preview Kill", art.KillMark, 270f, 76f);
        var killWord = Label(runtime, strip.Owner, "Preview Kill Word", "", 18f, Color.White);
        killWord.Place(Centre, Centre, V(270f, -40f), V(160f, 24f));
        // The second caption sits at -70 rather than under the mark at -120, because it covers
        // both the mark and the zone text to its right.
        foreach (var (caption, x) in new[] { ("OFF AN ANIMAL", -270f), ("ON AN ANIMAL", -70f), ("HIT", 120f), ("KILL", 270f) })
        {
            Label(runtime, strip.Owner, "Preview Caption " + caption, caption, 14f, Muted).Place(Bottom, Bottom, V(x, 2f), V(170f, 18f), Bottom);
        }
        b.Options.AddRefresh(() =>
        {
            off.Color = CueColours.OffTarget;
            on.Color = CueColours.OnTarget;
            // A fixed sample zone, so that the wording can be judged as well as the colour.
            zone.Content = CueColours.ZoneText(true, "HEAD");
            zone.Color = CueColours.Zone(true);
            hit.Color = CueColours.Hit;
            kill.Color = CueColours.Kill;
            killWord.Content = CueColours.KillText;
            killWord.Color = CueColours.Kill;
        });
    }

    private static void BuildDisplay(Builder b, SceneObject[] sections)
    {
        var s = b.Section(sections, 6, "DISPLAY", "F11 or Alt+Enter also switch full screen.");
        b.Cycle(s, 0, "SCREEN", () => PlayerOptions.Current.Fullscreen ? "FULL SCREEN" : "WINDOW", () => PlayerOptions.Current.SetFullscreen(!PlayerOptions.Current.Fullscreen));
        b.Cycle(s, 1, "WINDOW SIZE", () =>
        {
            var (w, h) = PlayerOptions.Current.WindowSize;
            return Dec(w) + " \u00D7 " + Dec(h);
        }, () =>
        {
            var choices = PlayerOptions.WindowSizeChoices;
            // A size that is not among the choices gives -1, and the step then lands on index 0.
            // From the last choice the remainder leads back to the first.
            int at = Array.IndexOf(choices, PlayerOptions.Current.WindowSize);
            var (w, h) = choices[(at + 1) % choices.Length];
            PlayerOptions.Current.SetWindowSize(w, h);
        });
        b.Cycle(s, 2, "VERTICAL SYNC", () => OnOff(PlayerOptions.Current.VSync), () => PlayerOptions.Current.SetVSync(!PlayerOptions.Current.VSync));
        // Zero stands for no cap, so it gets a word instead of a number.
        b.Cycle(s, 3, "FRAME CAP", () => PlayerOptions.Current.FrameCap == 0 ? "UNCAPPED" : Dec(PlayerOptions.Current.FrameCap) + " FPS",
            () => PlayerOptions.Current.SetFrameCap(NextInt(PlayerOptions.FrameCapChoices, PlayerOptions.Current.FrameCap)));
        b.Cycle(s, 4, "SHOW FRAME RATE", () => OnOff(PlayerOptions.Current.ShowFrameRate), () => PlayerOptions.Current.SetShowFrameRate(!PlayerOptions.Current.ShowFrameRate));
        // Stored as a factor and shown as a percentage: 1.25 reads "125%".
        b.Cycle(s, 5, "INTERFACE SCALE", () => Dec(PlayerOptions.Current.InterfaceScale * 100f) + "%",
            () => PlayerOptions.Current.SetInterfaceScale(Next(PlayerOptions.InterfaceScaleChoices, PlayerOptions.Current.InterfaceScale)));
        b.Cycle(s, 6, "SHADOWS", () => OnOff(PlayerOptions.Current.Shadows), () => PlayerOptions.Current.SetShadows(!PlayerOptions.Current.Shadows));
    }

    // ---- helpers ----

    private static Image Preview(GameRuntime runtime, SceneObject parent, string name, Runtime.Rendering.Texture2D picture, float x, float side)
    {
        // Makes one square sample picture, centred 12 units above the strip's middle to leave room
        // for the caption. It lets the pointer through, as it is there to be looked at.
        var image = Node(runtime, parent, name).Add<Image>();
        image.Sprite = picture;
        image.BlocksPointer = false;
        image.Place(Centre, Centre, V(x, 12f), V(side, side));
        return image;
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Level(MotionLevel level) => level switch
    {
        MotionLevel.Reduced => "REDUCED",
        MotionLevel.Off => "OFF",
        _ => "AS DESIGNED",
    };

    /// <summary>
    /// Assumes three levels numbered from 0, so the step after 2 is 0.
    /// </summary>
    private static MotionLevel NextLevel(MotionLevel level) => (MotionLevel)(((int)level + 1) % 3);

    /// <summary>
    /// Finds the current value by exact comparison and moves on by one, wrapping at the end: with
    /// three choices, index 2 gives 3 % 3 = 0. A value not in the list gives -1 and so leads to the
    /// first choice. The list must not be empty, or the remainder divides by zero.
    /// </summary>
    private static float Next(float[] choices, float current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    private static int NextInt(int[] choices, int current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    /// <summary>
    /// Rounds to the nearest multiple of the step: 1.23 / 0.05 is 24.6, which rounds to 25 and
    /// gives 1.25. The step must not be zero.
    /// </summary>
    private static float Step(float v, float step) => MathF.Round(v / step) * step;

    private static string Factor(float v) => "\u00D7" + v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds before formatting, so small float errors do not show. Exact halves go to the even
    /// number: 62.5 becomes 62.
    /// </summary>
    private static string Dec(float v) => MathF.Round(v).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Rows of one section: a label on the left, the control on the right, 60 units apart.</summary>
    private sealed class Builder(GameRuntime runtime, SceneObject card, OptionsPanel options)
    {
        /// <summary>
        /// Row n starts at -110 - 60n, so the seventh row of the display section begins at -470 and
        /// ends at -516.
        /// </summary>
        private const float RowTop = -110f;
        private const float Pitch = 60f;

        public GameRuntime Runtime => runtime;

        public OptionsPanel Options => options;

        /// <summary>
        /// Creates a section's group over the whole card and stores it at its index. Its rows are
        /// added to the object returned, so this comes before them. The first section starts
        /// visible, the others hidden.
        /// </summary>
        public SceneObject Section(SceneObject[] sections, int index, string title, string? hint)
        {
            var group = Group(runtime, card, "Section " + title);
            group.Stretch();
            Label(runtime, group.Owner, "Section Title", title, 30f, Gold, TextAlign.Left).Place(TopLeft, TopLeft, V(24f, -20f), V(520f, 40f), TopLeft);
            // The hint ends at 24 + 540 = 564, short of the back button, whose left edge is at 760
            // - 16 - 150 = 594.
            if (hint is not null) Label(runtime, group.Owner, "Section Hint", hint, 16f, Muted, TextAlign.Left).Place(TopLeft, TopLeft, V(24f, -60f), V(CardWidth - 220f, 24f), TopLeft);
            group.Owner.SetActive(index == 0);
            sections[index] = group.Owner;
            return group.Owner;
        }

        /// <summary>
        /// The label text also names the object, so two rows of one section should not share a
        /// label.
        /// </summary>
        private void RowLabel(SceneObject section, int row, string label) =>
            Label(runtime, section, label + " Label", label, 22f, Color.White, TextAlign.Left).Place(TopLeft, TopLeft, V(24f, RowTop - row * Pitch), V(330f, 46f), TopLeft);

        /// <summary>A button that shows the option's value and steps it on to the next choice when pressed.</summary>
        public Button Cycle(SceneObject section, int row, string label, Func<string> value, Action next)
        {
            RowLabel(section, row, label);
            // The click changes the option but not the text; that comes from the refresh below,
            // which asks for the value again.
            var button = UiKit.Button(runtime, section, label + " Choice", "", primary: false, () =>
            {
                SoundHandler.SoundInstance?.PlayButtonSound();
                next();
            }, 20f);
            button.Place(TopRight, TopRight, V(-24f, RowTop - row * Pitch), V(340f, 46f), TopRight);
            button.CornerRadius = 10f;
            var text = button.Owner.FindChild(button.Owner.Name + " Label")!.Find<Text>()!;
            options.AddRefresh(() => text.Content = "\u2190  " + value() + "  \u2192");
            return button;
        }

        /// <summary>
        /// Builds a slider over an option. The stored value is the one that counts: get is read on
        /// each refresh, set receives each change, and show turns the value into the readout.
        /// </summary>
        public Slider Slider(SceneObject section, int row, string label, float min, float max, bool whole, Func<float> get, Action<float> set, Func<float, string> show)
        {
            RowLabel(section, row, label);
            var slider = Node(runtime, section, label + " Slider").Add<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            // The extra 10 units centre the 26 high slider in the 46 high row. Its right edge at
            // -124 leaves 10 units before the readout.
            slider.Place(TopRight, TopRight, V(-124f, RowTop - row * Pitch - 10f), V(240f, 26f), TopRight);
            var readout = Label(runtime, section, label + " Value", "", 22f, Gold, TextAlign.Right);
            readout.Place(TopRight, TopRight, V(-24f, RowTop - row * Pitch), V(90f, 46f), TopRight);
            slider.Changed += v => set(v);
            options.AddRefresh(() =>
            {
                // Without notification, as Changed would call the setter again from inside a
                // refresh. Reading the value back also moves the knob to the snapped value, 1.25
                // after a drag to 1.23.
                slider.SetValueWithoutNotify(get());
                readout.Content = show(get());
            });
            return slider;
        }

        /// <summary>A volume slider with its percentage, as the menu's settings always had.</summary>
        public Slider Volume(SceneObject section, int row, string name, Action changed)
        {
            RowLabel(section, row, name);
            var slider = Node(runtime, section, name + " Slider").Add<Slider>();
            slider.Place(TopRight, TopRight, V(-124f, RowTop - row * Pitch - 10f), V(240f, 26f), TopRight);
            // Set before the handler is attached, so the starting value does not call the opener's
            // action while the screen is still being built.
            slider.Value = 1f;
            slider.Changed += _ => changed();
            var readout = Label(runtime, section, name + " Value", "100%", 22f, Gold, TextAlign.Right);
            readout.Place(TopRight, TopRight, V(-24f, RowTop - row * Pitch), V(90f, 46f), TopRight);
            // The readout component is given slider and label here, in place of a refresh. Nothing
            // in this method loads the stored volume; in the level, AddToLevel registers a refresh
            // for that.
            var shows = slider.Owner.Add<SliderReadout>();
            shows.Slider = slider;
            shows.Readout = readout;
            return slider;
        }
    }
}
