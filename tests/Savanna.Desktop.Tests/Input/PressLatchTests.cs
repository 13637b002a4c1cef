using System.Numerics;
using Savanna.Desktop.Input;
using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Desktop.Tests.Input;

public class PressLatchTests
{
    /// <summary>
    /// Looks at the left button between frames, one string per frame: each character is one look, 'd'
    /// down and 'u' up; the last look of a frame is the state the frame's poll reads.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ud", "uu", "uu" }, new[] { true, false, false })] // a click taken by the frame's poll
    [InlineData(new[] { "du", "uu" }, new[] { true, false })]              // down and up again within one frame
    [InlineData(new[] { "u", "d", "d", "u" }, new[] { false, true, true, false })]
    [InlineData(new[] { "uu", "uu" }, new[] { false, false })]
    public void A_button_down_at_any_look_counts_as_held_for_that_frame_only(string[] frames, bool[] held)
    {
        var latch = new PressLatch();
        var seen = new List<bool>();
        foreach (var frame in frames)
        {
            bool down = false;
            foreach (char look in frame)
            {
                down = look == 'd';
                latch.Look(new[] { down, false, false }, Vector2.Zero, 0f);
            }
            seen.Add(latch.ButtonHeld(0, down));
            Assert.False(latch.ButtonHeld(1, false));
            latch.Clear();
        }
        Assert.Equal(held, seen);
    }

    /// <summary>The desktop device's mouse path: looks at the left button and the display's press events, one frame per poll.</summary>
    private sealed class LatchedMouse : IInputDevice
    {
        public readonly PressLatch Latch = new();
        public bool Down;

        public void Poll(InputState state)
        {
            state.SetMouseButton(MouseButton.Left, Latch.ButtonHeld(0, Down));
            Latch.Clear();
        }
    }

    /// <summary>
    /// One string per frame, one character per look: 'd' the button seen down, 'u' seen up, 'p' seen up
    /// with a press event come in since the last look (a click too quick for any look), 'P' seen down with
    /// its press event. The expected string has a character per frame: 'D' the press begins, 'U' it ends,
    /// '-' neither.
    /// </summary>
    [Theory]
    [InlineData(new[] { "p", "u", "u" }, "DU-")]            // a click between two looks
    [InlineData(new[] { "up", "uu" }, "DU")]               // ... at the frame's last look
    [InlineData(new[] { "pp", "u" }, "DU")]                // two events within a frame are one press for that frame
    [InlineData(new[] { "p", "u", "p", "u" }, "DUDU")]     // two quick clicks a frame apart are two
    [InlineData(new[] { "P", "d", "u" }, "D-U")]           // a held press and its own event
    [InlineData(new[] { "d", "p", "u" }, "D-U")]           // the event comes a look after the button was seen down
    [InlineData(new[] { "p", "d", "d", "u" }, "D--U")]     // ... or a look before
    [InlineData(new[] { "u", "u" }, "--")]
    public void A_press_is_seen_once_and_released_once_however_short(string[] frames, string expected)
    {
        var runtime = new GameRuntime();
        var mouse = new LatchedMouse();
        runtime.Input.Device = mouse;
        var seen = new System.Text.StringBuilder();
        foreach (var frame in frames)
        {
            foreach (char look in frame)
            {
                if (look is 'p' or 'P') mouse.Latch.ButtonPressed(0);
                mouse.Down = look is 'd' or 'P';
                mouse.Latch.Look(new[] { mouse.Down, false, false }, Vector2.Zero, 0f);
            }
            runtime.RunFrame(1f / 60f);
            var input = runtime.Input;
            bool began = input.GetMouseButtonDown(MouseButton.Left), ended = input.GetMouseButtonUp(MouseButton.Left);
            Assert.False(began && ended);
            seen.Append(began ? 'D' : ended ? 'U' : '-');
            Assert.False(input.GetMouseButton(MouseButton.Right));
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]   // the cursor held for mouse look: the pointer is the game's wherever X puts it
    [InlineData(true, false, false, false)] // a click on another window
    [InlineData(false, false, true, false)] // ... or over ours while another has the keyboard
    [InlineData(false, true, true, false)]
    public void The_displays_presses_count_only_on_the_games_focused_window(bool focused, bool locked, bool over, bool ours)
    {
        Assert.Equal(ours, RaylibInputDevice.PressIsOurs(focused, locked, over));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    [InlineData(4, -1)] // wheel notches are not presses
    [InlineData(5, -1)]
    [InlineData(8, -1)]
    public void The_displays_buttons_map_to_left_right_and_middle(int xButton, int index)
    {
        Assert.Equal(index, X11PressWatch.ButtonIndex(xButton));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_held_for_one_frame()
    {
        var latch = new PressLatch();
        latch.KeyPressed(256);
        Assert.True(latch.KeyHeld(256, downNow: false));
        Assert.False(latch.KeyHeld(257, downNow: false));
        latch.Clear();
        Assert.False(latch.KeyHeld(256, downNow: false));
    }

    [Fact]
    public void Movement_and_wheel_add_up_across_looks_and_the_lock_warp_is_dropped()
    {
        var latch = new PressLatch();
        latch.Look(default, new Vector2(3f, 1f), 1f);
        latch.Look(default, new Vector2(2f, -4f), 0.5f);
        Assert.Equal(new Vector2(5f, -3f), latch.Delta);
        Assert.Equal(1.5f, latch.Scroll);
        latch.Clear();

        // The cursor is locked: the warp to the centre shows up at the next two looks, the player's own movement after.
        latch.DropMovement(2);
        latch.Look(default, new Vector2(-600f, 340f), 0f);
        latch.Look(default, new Vector2(-2f, 1f), 0f);
        latch.Look(default, new Vector2(4f, 0f), 0f);
        Assert.Equal(new Vector2(4f, 0f), latch.Delta);
    }
}
