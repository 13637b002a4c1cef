namespace Savanna.Desktop.Tests;

/// <summary>The warm-up's uploads are spread over frames: each frame takes what its share allows, at least one.</summary>
public class LevelWarmupTests
{
    [Theory]
    // things to upload, how many a frame's share allows, the uploads each frame makes
    [InlineData(5, 2, new[] { 2, 2, 1 })]
    [InlineData(4, 4, new[] { 4 })]
    [InlineData(3, 10, new[] { 3 })]
    [InlineData(3, 0, new[] { 1, 1, 1 })] // a share spent by the first upload still lets each frame make one
    [InlineData(0, 3, new int[0])]
    public void Uploads_go_a_share_a_frame_and_the_frame_after_the_last_is_left_to_the_draw(int count, int share, int[] perFrame)
    {
        int next = 0;
        var done = new List<int>();
        var frames = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            int made = 0;
            bool busy = LevelWarmup.Ahead.Walk(ref next, count, i => { done.Add(i); made++; }, () => made >= share);
            if (!busy)
            {
                Assert.Equal(0, made);
                break;
            }
            frames.Add(made);
        }
        Assert.Equal(perFrame, frames);
        Assert.Equal(Enumerable.Range(0, count), done); // each once, in order
    }
}
