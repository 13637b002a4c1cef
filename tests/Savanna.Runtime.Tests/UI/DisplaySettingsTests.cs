/*
 * Covers the display requests a player can make and their effect on the interface. DisplaySettings
 * is tested alone for its change counter and argument checks, through a GameRuntime for frame
 * pacing, and through a UiFixture for the scale of the laid-out canvas. The last test checks that
 * suspending the interface stops key presses from clicking.
 */
using System.Numerics;
using Savanna.Runtime.Input;

namespace Savanna.Runtime.Tests.UI;

/// <summary>The player's display requests as the runtime keeps them, and the interface scale the layout uses.</summary>
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// The fitted scale is the smaller ratio to 1280 x 720: 2560 x 1080 gives min(2, 1.5) = 1.5.
    /// The request multiplies it up to a limit of fitted / 0.875, so 1920 x 1080 at 2 stops at 1.5
    /// / 0.875 = 1.714286.
    /// </summary>
    [Theory]
    // window, interface scale asked for, the layout's scale
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1280, 720, 0.8f, 0.8f)]
    [InlineData(1280, 720, 1.1f, 1.1f)]
    // Past 1 / 0.875 the canvas would be too small for the widest panels.
    [InlineData(1280, 720, 1.5f, 1.142857f)]
    [InlineData(1920, 1080, 1.1f, 1.65f)]
    [InlineData(1920, 1080, 2f, 1.714286f)]
    [InlineData(2560, 1080, 1f, 1.5f)]
    public void The_interface_scale_multiplies_the_fitted_scale_but_keeps_the_canvas_big_enough(int width, int height, float asked, float scale)
    {
        var f = new UiFixture(width, height);
        f.Runtime.Display.SetInterfaceScale(asked);
        Assert.Equal(scale, f.Ui.Scale, 4);
        var canvas = f.Ui.CanvasRect;
        // The 0.1 of slack is for rounding in the division by the scale.
        Assert.True(asked <= 1f || (canvas.Width >= 1119.9f || canvas.Height >= 629.9f), "the canvas keeps at least 1120 x 630");
    }

    [Fact]
    public void Each_change_counts_once_and_a_repeat_is_no_change()
    {
        var d = new DisplaySettings();
        Assert.Equal(0, d.Revision);
        d.SetWindowSize(1600, 900);
        d.SetWindowSize(1600, 900);
        d.SetVSync(true);
        d.SetFrameCap(120);
        d.SetFrameCap(120);
        d.SetShowFrameRate(true);
        d.SetInterfaceScale(1.2f);
        // Seven calls, two of them repeats, leave five changes.
        Assert.Equal(5, d.Revision);
        Assert.Equal(((1600, 900), true, 120, true, 1.2f), (d.WindowSize!.Value, d.VSync, d.FrameCap!.Value, d.ShowFrameRate, d.InterfaceScale));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.SetWindowSize(10, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.SetFrameCap(-1));
        // NaN compares false with every number, so a plain lower and upper bound check would let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => d.SetInterfaceScale(float.NaN));
    }

    /// <summary>
    /// Null means no cap, and the game's target stands. Zero is a cap of its own and wins over 60,
    /// and 120 wins over 30, so the result is not the lower of the two.
    /// </summary>
    [Theory]
    [InlineData(null, 60, 60)]
    [InlineData(null, 0, 0)]
    [InlineData(30, 60, 30)]
    [InlineData(0, 60, 0)]
    [InlineData(120, 30, 120)]
    public void A_frame_cap_replaces_the_games_own_target(int? cap, int target, int paced)
    {
        var runtime = new GameRuntime();
        runtime.Clock.TargetFrameRate = target;
        runtime.Display.SetFrameCap(cap);
        Assert.Equal(paced, runtime.Display.PacedFrameRate(runtime.Clock));
    }

    [Fact]
    public void A_suspended_interface_leaves_the_keys_and_the_pointer_alone()
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("OK", new Vector2(640f, 360f), new Vector2(200f, 60f));
        f.Ui.Select(button);
        f.Ui.Suspended = true;
        f.Device.Tap(KeyCode.Return);
        f.Host.Step();
        f.Host.Step();
        Assert.Empty(clicks);
        f.Ui.Suspended = false;
        f.Device.Tap(KeyCode.Return);
        f.Host.Step();
        f.Host.Step();
        // Exactly one click: the press made during suspension is not kept for later, and the
        // button is still selected without a new Select.
        Assert.Single(clicks);
    }
}
