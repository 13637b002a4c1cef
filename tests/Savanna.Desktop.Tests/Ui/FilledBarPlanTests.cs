using Savanna.Desktop.Ui;
using Savanna.Runtime;

namespace Savanna.Desktop.Tests.Ui;

public sealed class FilledBarPlanTests
{
    [Theory]
    // share, corner radius, left, top, width, height, alpha, drawn without the scissor
    [InlineData(0.5f, 10f, 40f, 30f, 400f, 22f, 255, true)]
    [InlineData(0.3f, 11f, 40.25f, 70.5f, 300f, 22f, 255, false)] // the clip's rows would cut a row the shape lights
    [InlineData(0.3f, 11f, 40.25f, 70f, 300f, 22f, 255, true)]
    [InlineData(0.04f, 10f, 40f, 150f, 400f, 20f, 255, false)] // the clip inside the left rounded end
    [InlineData(0.05f, 10f, 40f, 150f, 400f, 20f, 255, true)] // just past it
    [InlineData(0.98f, 10f, 40f, 190f, 400f, 20f, 255, false)] // inside the right rounded end
    [InlineData(0.5f, 20f, 40f, 230f, 300f, 40f, 255, true)] // a pill
    [InlineData(0.5f, 10f, 40f, 30f, 400f, 22f, 254, false)] // not opaque: the overlap would show
    public void The_exact_drawing_is_taken_only_where_it_matches_the_clip(float share, float radius, float x, float y, float w, float h, byte alpha, bool exact)
    {
        var whole = new Rect(x, y, w, h);
        var filled = new Rect(x, y, w * share, h);
        float roundness = Math.Clamp(radius / (MathF.Min(w, h) * 0.5f), 0f, 1f);
        var plan = FilledBar.Plan(whole, filled, roundness, alpha);
        Assert.Equal(exact, plan is not null);
        if (plan is (float right, float r))
        {
            Assert.Equal(MathF.Floor(x) + MathF.Ceiling(w * share), right);
            Assert.Equal(radius, r, 3);
        }
    }
}
