/*
 * Feeds shots to a score keeper that has a text line of its own and no level around it. The keeper
 * turns base, distance and hit kind into points, adds them to the total and writes the line at
 * once, so results can be read straight after the call. Time matters just for the hit kind, which
 * leaves the line after three seconds.
 */
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.wildlife;

public sealed class ScoreTests
{
    private static (HeadlessHost Host, ScoreManager Score) Keeper()
    {
        var runtime = new GameRuntime();
        GameSession.Begin(runtime);
        var obj = runtime.CreateObject("Score");
        var score = obj.Add<ScoreManager>();
        score.skin = runtime.CreateObject("Score Line", obj).Add<Text>();
        var host = new HeadlessHost(runtime);
        host.Step();
        return (host, score);
    }

    /// <summary>
    /// The multiplier is 1 up to 500 m, 2 beyond that up to 1000 m, 5 at 1001 m and 10 at 1600 m.
    /// The tenth of the distance is cut to a whole number: 10 at 1001 m gives 10 × 5 × (100 + 1) =
    /// 5050, and at 9 m it gives 10 × 1 × (0 + 1) = 10.
    /// </summary>
    [Theory]
    [InlineData(10, 120f, 0, 130, "Body shot")]
    [InlineData(10, 600f, 1, 1220, "Head shot")]
    [InlineData(10, 500f, 2, 510, "Arm shot")]
    [InlineData(20, 1000f, 3, 4040, "Leg shot")]
    [InlineData(10, 1001f, 4, 5050, "Ass shot")]
    [InlineData(10, 1600f, 0, 16100, "Body shot")]
    [InlineData(10, 9f, 0, 10, "Body shot")]
    public void A_score_is_the_base_times_the_distance_multiplier_times_a_tenth_of_the_distance_plus_one(int base_, float distance, int suffix, int expected, string hitType)
    {
        var (_, score) = Keeper();
        score.AddScore(base_, distance, suffix);

        Assert.Equal(expected, score.scorePlus);
        Assert.Equal(expected, score.Score);
        Assert.Equal(hitType, score.hitType);
        Assert.Equal(distance, score.lastestDistance);
        Assert.Contains(hitType, score.skin!.Content);
    }

    [Fact]
    public void Scores_add_up_the_best_distance_stays_the_longest_and_the_hit_type_shows_for_three_seconds()
    {
        var (host, score) = Keeper();
        score.AddScore(10, 600f, 1);
        host.RunSeconds(1f);
        score.AddScore(10, 120f, 7);

        // 1220 for the head shot at 600 m and 130 for the shot at 120 m.
        Assert.Equal(1350, score.Score);
        Assert.Equal(600f, score.BestDistance);
        Assert.Equal(120f, score.lastestDistance);
        // A kind the keeper does not name leaves the last one.
        Assert.Equal("Head shot", score.hitType);
        Assert.True(score.showdistance);
        Assert.Contains("Score 1350", score.skin!.Content);
        Assert.Contains("Best distance 600 m", score.skin.Content);

        // The second shot restarts the three seconds. This is 3.9 s after the first shot but 2.9 s
        // after the second, so the hit type still shows.
        host.RunSeconds(2.9f);
        Assert.True(score.showdistance);
        host.RunSeconds(0.2f);
        Assert.False(score.showdistance);
        Assert.DoesNotContain("Head shot", score.skin.Content);
        Assert.Contains("Score 1350", score.skin.Content);
    }
}
