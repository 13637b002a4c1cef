using System.Numerics;
using Savanna.Desktop.Input;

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
