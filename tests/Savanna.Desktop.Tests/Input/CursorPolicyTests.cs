using System.Numerics;
using Savanna.Desktop.Input;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Desktop.Tests.Input;

public class CursorPolicyTests
{
    private const int Menu = 1;
    private const int Level = 2;

    /// <summary>A scene at a level's build index that does not declare mouse look.</summary>
    private const int Lookless = 3;

    /// <summary>A scene far from the levels' build indices that declares mouse look.</summary>
    private const int Elsewhere = 140;

    /// <summary>A scene played with mouse look whose behaviour frees the cursor as it starts, as the touch-area controller does.</summary>
    private const int TouchLevel = 5;

    /// <summary>A menu scene, a level scene played with mouse look whose pause panel starts hidden, and a few more.</summary>
    private sealed class Game
    {
        public readonly GameRuntime Runtime = new();
        public readonly ScriptedInputDevice Device = new();
        public readonly CursorPolicy Policy;
        public SceneObject? PausePanel;

        public Game()
        {
            Runtime.Input.Device = Device;
            Runtime.Scenes.Register(Menu, "MainMenu", rt => Button(rt, "Play", new Vector2(640f, 360f)));
            Runtime.Scenes.Register(Level, "Level0", rt =>
            {
                rt.Input.MouseLook = true;
                var pause = Button(rt, "Pause", new Vector2(1240f, 680f));
                pause.IsHudControl = true;
                PausePanel = rt.CreateObject("PausePanel");
                PausePanel.Add<Image>().Place(Vector2.Zero, Vector2.Zero, new Vector2(640f, 360f), new Vector2(400f, 300f));
                Button(rt, "Resume", new Vector2(640f, 360f), PausePanel);
                PausePanel.SetActive(false);
            });
            Runtime.Scenes.Register(Lookless, "Lookless", rt => rt.CreateObject("Ground"));
            Runtime.Scenes.Register(Elsewhere, "Elsewhere", rt => rt.Input.MouseLook = true);
            Runtime.Scenes.Register(TouchLevel, "TouchLevel", rt =>
            {
                rt.Input.MouseLook = true;
                rt.CreateObject("Player").Add<FPSInputControllerMobile>();
            });
            Policy = new CursorPolicy(Runtime);
        }

        private static Button Button(GameRuntime rt, string name, Vector2 at, SceneObject? parent = null)
        {
            var b = rt.CreateObject(name, parent).Add<Button>();
            b.Place(Vector2.Zero, Vector2.Zero, at, new Vector2(160f, 60f));
            if (parent is not null) b.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 60f));
            return b;
        }

        public void Frame(bool windowFocused = true) => Runtime.RunFrame(1f / 60f, new CursorFollows(Policy, windowFocused));

        public void Load(int scene)
        {
            Runtime.Scenes.LoadNow(scene);
            Frame();
        }

        public bool Locked => Runtime.Input.CursorLocked;
    }

    [Fact]
    public void The_cursor_is_locked_and_hidden_in_a_level_and_free_in_the_menu()
    {
        var g = new Game();
        g.Load(Menu);
        Assert.False(g.Locked);
        g.Load(Level);
        Assert.True(g.Locked);
        Assert.False(g.Runtime.Input.CursorVisible);
        Assert.True(g.Device.CursorLocked);
        g.Load(Menu);
        Assert.False(g.Locked);
        Assert.True(g.Device.CursorVisible);
    }

    [Fact]
    public void A_panel_that_wants_the_pointer_frees_it_until_it_closes()
    {
        var g = new Game();
        g.Load(Level);
        g.PausePanel!.SetActive(true);
        g.Frame();
        Assert.False(g.Locked);
        g.PausePanel.SetActive(false);
        g.Frame();
        Assert.True(g.Locked);
    }

    [Fact]
    public void Escape_frees_the_cursor_until_the_player_clicks_into_the_game()
    {
        var g = new Game();
        g.Load(Level);
        g.Device.Tap(KeyCode.Escape);
        g.Frame();
        Assert.False(g.Locked);
        Assert.True(g.Policy.ReleasedByPlayer);
        g.Frame();
        Assert.False(g.Locked);

        // A click on the in-play pause button is the interface's, not a click into the game.
        g.Device.MousePosition = new Vector2(1240f, 680f);
        g.Device.Tap(MouseButton.Left);
        g.Frame();
        g.Frame();
        Assert.False(g.Locked);

        g.Device.MousePosition = new Vector2(300f, 300f);
        g.Device.Tap(MouseButton.Left);
        g.Frame();
        Assert.True(g.Locked);
    }

    [Fact]
    public void The_Escape_that_opens_the_pause_panel_gives_aiming_back_as_soon_as_the_panel_closes()
    {
        var g = new Game();
        g.Load(Level);
        // The level's pause key opens the panel in the same frame as the Escape.
        g.Device.Tap(KeyCode.Escape);
        g.Device.Then(_ => g.PausePanel!.SetActive(true));
        g.Frame();
        Assert.False(g.Locked);
        Assert.False(g.Policy.ReleasedByPlayer);
        g.Frame();

        // Resume: no click is needed to aim again.
        g.PausePanel!.SetActive(false);
        g.Frame();
        Assert.True(g.Locked);
        Assert.False(g.Runtime.Input.CursorVisible);
    }

    [Fact]
    public void When_the_game_sets_the_cursor_itself_it_stays_in_charge_until_the_next_scene()
    {
        var g = new Game();
        g.Load(Level);
        Assert.True(g.Locked);
        g.Runtime.Input.CursorLocked = false; // as the touch-area controller does at start
        g.Runtime.Input.CursorVisible = true;
        g.Frame();
        g.Frame();
        Assert.False(g.Locked);
        Assert.True(g.Policy.GameInCharge);

        g.Load(Menu);
        g.Load(Level);
        Assert.True(g.Locked);
    }

    [Fact]
    public void An_unfocused_window_keeps_the_cursor_free()
    {
        var g = new Game();
        g.Load(Level);
        g.Frame(windowFocused: false);
        Assert.False(g.Locked);
    }

    [Theory]
    [InlineData(Level, true)]
    [InlineData(Lookless, false)]
    [InlineData(Elsewhere, true)]
    [InlineData(Menu, false)]
    public void The_cursor_is_locked_where_the_scene_declares_mouse_look_whatever_its_build_index(int scene, bool locked)
    {
        var g = new Game();
        g.Load(Level);
        g.Load(scene);
        g.Frame();
        Assert.Equal(locked, g.Locked);
        Assert.Equal(locked, g.Runtime.Input.MouseLook);
        Assert.Equal(!locked, g.Device.CursorVisible);
    }

    [Fact]
    public void A_cursor_the_game_frees_as_its_scene_starts_stays_free()
    {
        var g = new Game();
        g.Load(TouchLevel);
        g.Frame();
        Assert.True(g.Policy.GameInCharge);
        Assert.False(g.Locked);
        Assert.True(g.Device.CursorVisible);

        // The policy's own locking is not the game's request: a declared scene after it is the policy's again.
        g.Load(Level);
        Assert.False(g.Policy.GameInCharge);
        Assert.True(g.Locked);
    }

    /// <summary>The desktop host's share of the frame that the cursor policy needs.</summary>
    private sealed class CursorFollows(CursorPolicy policy, bool windowFocused) : IFramePresenter
    {
        public void Updated() => policy.Update(windowFocused);
    }
}
