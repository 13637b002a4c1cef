/*
 * Pins down how a command line becomes a DesktopOptions: each test passes Parse an argument array
 * and compares the properties it returns. The fixed step case also builds a DesktopHost from those
 * options, to check that the choice reaches the frame delta. Theories write their command line as
 * one string split at spaces, so no value in them can hold a space.
 */
namespace Savanna.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's value starts with a dash and must still be read as a value, not as another
        // option.
        var o = DesktopOptions.Parse(new[] { "--frames", "12", "--screenshot", "out/a.png", "--scene", "3", "--data-dir", "/tmp/sv", "--seed", "-7", "--size", "800x600" });
        Assert.Equal(12, o.Frames);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal(3, o.Scene);
        Assert.Null(o.TestScene);
        Assert.Equal("/tmp/sv", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.SizeGiven);
        Assert.False(o.Bench);
    }

    [Theory]
    [InlineData("--version", true, false, null)]
    [InlineData("--time-start", false, true, null)]
    [InlineData("--write-icon out/savanna.png", false, false, "out/savanna.png")]
    [InlineData("--scene 1 --data-dir /tmp/sv --time-start", false, true, null)]
    public void The_release_options_are_read(string args, bool version, bool timeStart, string? writeIcon)
    {
        var o = DesktopOptions.Parse(args.Split(' '));
        // Comparing all three together also proves that one option leaves the others at false or
        // null.
        Assert.Equal((version, timeStart, writeIcon), (o.Version, o.TimeStart, o.WriteIcon));
    }

    [Theory]
    [InlineData("--bench", true, false)]
    [InlineData("--bench-interface", true, true)]
    [InlineData("--bench-interface --frames 200", true, true)]
    [InlineData("--scene 2", false, false)]
    public void The_bench_runs_whole_or_its_interface_rows_alone(string args, bool bench, bool interfaceOnly)
    {
        var o = DesktopOptions.Parse(args.Split(' '));
        // The interface option turns Bench on as well, while plain --bench leaves BenchInterface
        // false.
        Assert.Equal((bench, interfaceOnly), (o.Bench, o.BenchInterface));
    }

    [Fact]
    public void Defaults_start_the_game_at_scene_zero_in_a_1280_by_720_window()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Equal((0, null, null, null, (1280, 720)), (o.Scene, o.Frames, o.Screenshot, o.TestScene, (o.Width, o.Height)));
        // The window's size kept in the options counts only when none is given here.
        Assert.False(o.SizeGiven);
    }

    [Theory]
    [InlineData("--test-scene", "test")]
    [InlineData("--scene test", "test")]
    [InlineData("--scene Bench", "bench")]
    public void Test_scenes_are_chosen_by_name(string args, string expected)
    {
        // A bare --test-scene means "test"; a name after --scene is lowered in case, so Bench
        // gives "bench".
        Assert.Equal(expected, DesktopOptions.Parse(args.Split(' ')).TestScene);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--scene 2 --seed 4", false)]
    [InlineData("--frames 30", true)]
    [InlineData("--screenshot shot.png", true)]
    [InlineData("--bench", false)]
    public void Frames_and_screenshots_count_every_frame_as_a_fixed_step(string args, bool fixedStep)
    {
        // Splitting a string of no length yields one empty argument, so the case without options
        // passes an empty array instead.
        var o = DesktopOptions.Parse(args.Length == 0 ? [] : args.Split(' '));
        Assert.Equal(fixedStep, o.FixedStep);
        // A null delta means the host has no fixed step.
        Assert.Equal(fixedStep ? DesktopHost.FixedStep : null, new DesktopHost(new Runtime.GameRuntime(), o).FixedFrameDelta);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames many")]
    [InlineData("--scene -1")]
    [InlineData("--scene 1.5")]
    [InlineData("--seed x")]
    [InlineData("--size 100")]
    [InlineData("--size 10x10")]
    [InlineData("--fullscreen")]
    [InlineData("--write-icon")]
    public void A_bad_command_line_is_refused_with_a_reason(string args)
    {
        // Assert.Throws accepts only this exact type, so a number parser's own FormatException
        // escaping from "many" would fail the test.
        var ex = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args.Split(' ')));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }
}
