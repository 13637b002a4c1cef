/*
 * Tables the verdicts of WindowGate on plain strings, so it needs no window and stays out of the
 * window collection. Without a problem the window opens whatever is required; with one, null,
 * empty or "0" skips and other values fail.
 */
namespace Savanna.Desktop.Tests.Window;

public class WindowGateTests
{
    [Theory]
    [InlineData(null, null, WindowVerdict.Open)]
    [InlineData(null, "1", WindowVerdict.Open)]
    [InlineData("no X server answers on display :97", null, WindowVerdict.Skip)]
    [InlineData("no X server answers on display :97", "", WindowVerdict.Skip)]
    [InlineData("no X server answers on display :97", "0", WindowVerdict.Skip)]
    [InlineData("no X server answers on display :97", "1", WindowVerdict.Fail)]
    [InlineData("no display: DISPLAY is not set", "yes", WindowVerdict.Fail)]
    public void A_missing_display_skips_the_window_tests_unless_the_run_requires_one(string? problem, string? require, WindowVerdict expected)
        => Assert.Equal(expected, WindowGate.Verdict(problem, require));
}
