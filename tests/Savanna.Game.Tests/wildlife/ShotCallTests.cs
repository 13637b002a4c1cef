/*
 * Checks the short on-screen call of a scoring shot. A score keeper, a text and the caller are set
 * up on separate objects; the test adds a score, and the caller picks it up in the next step,
 * enables the text and hides it again after its time. That time is real time, so the call also
 * ends while the game stands still.
 */
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.wildlife;

public sealed class ShotCallTests
{
    private static (HeadlessHost Host, ScoreManager Score, Text Call, GameRuntime Runtime) Build()
    {
        var runtime = new GameRuntime();
        // A step of 1/64 s has an exact binary value, so summed steps do not drift around the time
        // limits.
        var host = new HeadlessHost(runtime, 1f / 64f);
        var score = runtime.CreateObject("ScoreManager").Add<ScoreManager>();
        var call = runtime.CreateObject("Shot Call").Add<Text>();
        var shot = runtime.CreateObject("ShotCall").Add<ShotCall>();
        shot.Score = score;
        shot.Call = call;
        host.Step();
        return (host, score, call, runtime);
    }

    /// <summary>
    /// Metres are rounded to the nearest whole: 152.4 becomes 152 and 61.6 becomes 62.
    /// </summary>
    [Theory]
    [InlineData(1, 152.4f, "Head shot  152 m")]
    [InlineData(0, 61.6f, "Body shot  62 m")]
    [InlineData(4, 300f, "Ass shot  300 m")]
    public void A_scoring_shot_is_called_with_its_kind_and_distance(int suffix, float metres, string expected)
    {
        var (host, score, call, _) = Build();
        Assert.False(call.Enabled);
        score.AddScore(10, metres, suffix);
        host.Step();
        Assert.True(call.Enabled);
        Assert.Equal(expected, call.Content);
    }

    [Fact]
    public void The_call_stays_its_real_seconds_even_while_the_game_is_stopped_and_a_new_shot_calls_again()
    {
        var (host, score, call, runtime) = Build();
        score.AddScore(10, 80f, 1);
        // The stop after a kill: game time stands still, the call still goes in real time.
        runtime.Clock.TimeScale = 0f;
        // Ends 0.2 s before the call is due to go; the 0.4 s after it end about 0.2 s past that
        // moment.
        host.RunSeconds(ShotCall.ShowSeconds - 0.2f);
        Assert.True(call.Enabled);
        host.RunSeconds(0.4f);
        Assert.False(call.Enabled);

        runtime.Clock.TimeScale = 1f;
        host.RunSeconds(0.1f);
        // Comes after the first call has gone, so the text has to be enabled again and not merely
        // rewritten.
        score.AddScore(10, 120f, 0);
        host.Step();
        Assert.True(call.Enabled);
        Assert.Equal("Body shot  120 m", call.Content);
    }
}
