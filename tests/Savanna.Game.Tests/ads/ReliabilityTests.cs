using System.Diagnostics;
using Savanna.Game.ads;
using Savanna.Runtime;
using Xunit.Abstractions;
using static Savanna.Game.ads.AdTier;

namespace Savanna.Game.Tests.ads;

[Collection(ProcessWideCollection.Name)]
public sealed class ReliabilityTests(ITestOutputHelper output)
{
    private sealed record Minute(int Index, long BannerLoads, long MercLoads, int DeepestStack, int MostEvents, int Pending, int Views, int Objects, int Scheduled, long Heap);

    [Fact]
    public void Ten_minutes_of_a_network_that_fails_every_load_keeps_the_stack_the_work_and_the_memory_flat()
    {
        var log = new GameLog(capacity: 0);
        int deepest = 0;
        long errors = 0;
        log.Written += e =>
        {
            if (e.Level != LogLevel.Error) return;
            errors++;
            deepest = Math.Max(deepest, new StackTrace().FrameCount);
        };
        var f = AdFixture.Start(log);
        f.Network.FailEverything = "Network unreachable.";
        f.Network.Latency = 0.25f;
        f.Ads.LoadAds();

        long Loads(string format) => AdTiers.All.Sum(t => (long)f.Network.LoadsOf(AdFixture.Id(format, t)));
        var minutes = new List<Minute>();
        long bannerBefore = 0, mercBefore = 0;
        for (int minute = 1; minute <= 10; minute++)
        {
            deepest = 0;
            f.Analytics.Events.Clear(); // the test's own record, not the game's
            for (int half = 0; half < 2; half++)
            {
                // The player keeps asking: an interstitial and a rewarded unlock every half minute.
                f.Ads.ShowIntestitialAd();
                f.Ads.ShowRewardedAd();
                f.Host.RunSeconds(30f);
            }
            long banner = Loads("banner"), merc = Loads("mrec");
            minutes.Add(new Minute(minute, banner - bannerBefore, merc - mercBefore, deepest, f.Network.MostEventsInAFrame,
                f.Network.PendingEvents, f.Network.LiveBannerViews, f.Runtime.Objects.Count, f.Runtime.Scheduler.PendingCount,
                GC.GetTotalMemory(forceFullCollection: true)));
            (bannerBefore, mercBefore) = (banner, merc);
        }
        foreach (var m in minutes) output.WriteLine(m.ToString());
        output.WriteLine($"error lines {errors}, events delivered {f.Network.EventsDelivered}, loads {f.Network.LoadRequests}");

        var first = minutes[1];
        var last = minutes[^1];
        // The banners keep cycling their tiers at the network's pace: one tier per failed load.
        Assert.All(minutes.Skip(1), m => Assert.InRange(m.BannerLoads, 200, 480));
        Assert.InRange(Math.Abs(last.BannerLoads - first.BannerLoads), 0, first.BannerLoads / 10);
        Assert.True(f.Banner.ViewOf(Custom) is not null);
        Assert.All(AdTiers.All, t => Assert.False(f.Banner.IsFlagged(t)));
        // Failures are handled from the frame, never from within the load that caused them.
        // (It may only shrink: once the runtime compiles the hot calls again with inlining, they take fewer frames.)
        Assert.All(minutes, m => Assert.InRange(m.DeepestStack, 1, minutes[0].DeepestStack));
        // Work per frame and what is kept stay bounded.
        Assert.InRange(last.MostEvents, 1, 16);
        Assert.InRange(last.Pending, 0, 16);
        Assert.InRange(last.Views, 1, 8);
        Assert.Equal(first.Objects, last.Objects);
        Assert.InRange(last.Scheduled, 0, 1);
        Assert.InRange(last.Heap - first.Heap, -(4 << 20), 64 << 10);
    }
}
