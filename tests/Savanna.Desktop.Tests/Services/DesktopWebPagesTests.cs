/*
 * Checks how DesktopWebPages turns a web address into a process start, without starting one. The
 * constructor takes the function that would start the process, so the tests pass one that records
 * or counts its calls. Open is tested for what it hands over on Linux and for what it refuses;
 * StartInfoFor is read directly for the other systems.
 */
using System.Diagnostics;
using Savanna.Desktop.Services;

namespace Savanna.Desktop.Tests.Services;

public class DesktopWebPagesTests
{
    /// <summary>
    /// The escaped space and ampersand would show up any decoding or splitting on the way.
    /// </summary>
    private const string Store = "https://savanna-hunting.example/store/details?id=a%20b%26c";

    [Fact]
    public void On_linux_the_address_goes_to_xdg_open_as_its_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var pages = new DesktopWebPages(info => { started.Add(info); return true; }, linux: true);

        Assert.True(pages.Open(Store));

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { Store }, info.ArgumentList);
        // Process.Start throws when Arguments and ArgumentList are both filled, so this one has to
        // stay empty.
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void Elsewhere_the_address_itself_is_opened_with_the_shells_open_verb()
    {
        var info = DesktopWebPages.StartInfoFor(Store, linux: false);
        Assert.Equal((Store, true, "open"), (info.FileName, info.UseShellExecute, info.Verb));
        Assert.Empty(info.ArgumentList);
    }

    [Theory]
    [InlineData("http://savanna-hunting.example/")]
    [InlineData("https://savanna-hunting.example/ --help")]
    [InlineData("https://savanna-hunting.example/;rm -rf ~")]
    [InlineData("-e https://savanna-hunting.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user@savanna-hunting.example/")]
    public void Anything_but_a_plain_https_address_is_refused_before_any_program_starts(string address)
    {
        int starts = 0;
        // The starter would report success, so a false from Open can only come from the refusal.
        var pages = new DesktopWebPages(_ => { starts++; return true; }, linux: true);
        Assert.False(pages.Open(address));
        Assert.Equal(0, starts);
    }
}
