/*
 * Steps a five-light cycle for a chosen stretch of time and compares the names of the lights left
 * active. Make wires five scene objects into a new component and returns them with their fixture,
 * and On joins the names of the active ones into one string. One comparison therefore shows both
 * which light is on and that no other is. A new fixture for each case keeps time from carrying
 * over.
 */
using Savanna.Game.effects;
using Savanna.Runtime;

namespace Savanna.Game.Tests.effects;

public sealed class LightCycleTests
{
    private static (EffectsFixture F, Lighton L, SceneObject[] Lights) Make()
    {
        var f = new EffectsFixture();
        // The order here is the order in which On lists the names, so the case with all lights on
        // depends on it.
        var lights = new[] { "Red", "Yellow", "Green", "orange", "blue" }.Select(n => f.Runtime.CreateObject(n)).ToArray();
        var l = f.Make<Lighton>(setUp: l =>
        {
            l.Red = lights[0];
            l.Yellow = lights[1];
            l.Green = lights[2];
            l.orange = lights[3];
            l.blue = lights[4];
        });
        return (f, l, lights);
    }

    private static string On(SceneObject[] lights) => string.Join(",", lights.Where(o => o.ActiveSelf).Select(o => o.Name));

    [Theory]
    // Seconds of game time from the start, and which lights are on: all (as the scene left them)
    // until 0.12, then red, yellow at 0.26, green at 0.41, orange at 0.57, blue at 0.74, red at 0.87.
    [InlineData(0.06f, "Red,Yellow,Green,orange,blue")]
    [InlineData(0.19f, "Red")]
    [InlineData(0.33f, "Yellow")]
    [InlineData(0.49f, "Green")]
    [InlineData(0.65f, "orange")]
    [InlineData(0.80f, "blue")]
    [InlineData(0.94f, "Red")]
    [InlineData(0.75f + 0.33f, "Yellow")]
    [InlineData(3f * 0.75f + 0.65f, "orange")]
    public void Exactly_one_light_is_on_at_a_time_round_a_cycle_of_three_quarters_of_a_second(float seconds, string on)
    {
        var (f, _, lights) = Make();
        f.Run(seconds);

        Assert.Equal(on, On(lights));
    }

    [Theory]
    [InlineData(0f, 10f, "Yellow")]
    [InlineData(0.5f, 0.14f, "Yellow")]
    [InlineData(0.5f, 0.20f, "Green")]
    public void The_cycle_runs_on_game_time_and_holds_its_light_while_time_stands_still(float timeScale, float realSeconds, string on)
    {
        var (f, _, lights) = Make();
        f.Run(0.33f);
        // The first 0.33 s leave yellow on. At half speed 0.14 real seconds add 0.07, giving 0.40,
        // just short of green at 0.41; 0.20 add 0.10, giving 0.43, just past it.
        f.Runtime.Clock.TimeScale = timeScale;
        f.Run(realSeconds);

        Assert.Equal(on, On(lights));
    }

    [Fact]
    public void A_hidden_cycle_stops_and_starts_again_from_red_when_shown()
    {
        var (f, l, lights) = Make();
        f.Run(0.49f);
        l.Owner.SetActive(false);
        f.Run(2f);
        // Two seconds are more than two full rounds, so green can only still be on because the
        // hidden cycle stood still.
        Assert.Equal("Green", On(lights));

        l.Owner.SetActive(true);
        f.Run(0.06f);
        // The restarted cycle waits its 0.12 s again before it touches a light, so green outlasts
        // the first 0.06 s. Red is on at 0.16 s and yellow at 0.30 s.
        Assert.Equal("Green", On(lights));
        f.Run(0.1f);
        Assert.Equal("Red", On(lights));
        f.Run(0.14f);
        Assert.Equal("Yellow", On(lights));
    }
}
