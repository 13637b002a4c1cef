/*
 * Plays a one-second slide clip on a model through a headless host and checks that the head and
 * the player's normalised time both reach the half-way point.
 */
using Savanna.Runtime.Animation;
using static Savanna.Runtime.Tests.Animation.AnimationFixture;

namespace Savanna.Runtime.Tests.Animation;

public class SmokeTests
{
    [Fact]
    public void A_played_clip_moves_the_part()
    {
        var host = Host();
        var model = Model(host.Runtime);
        var p = Player(model, Slide("Slide", 1f, WrapMode.Once));
        Assert.True(p.Play("Slide"));
        host.RunFrames(5);
        Assert.Equal(0.5f, Head(model).LocalPosition.X, 3);
        Assert.Equal(0.5f, p["Slide"]!.NormalizedTime, 3);
    }
}
