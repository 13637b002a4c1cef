/*
 * Checks which cards HouseAdNews deals out for a given state of the save. Each test begins a
 * GameSession on a fresh runtime, writes progress through the static _PlayerPref and only then
 * draws cards with Next. The cards come in a fixed rotation, so a test picks the kind it wants by
 * how many times it has called Next.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Scenes.Ads;

namespace Savanna.Game.Tests.ads;

public sealed class HouseNewsTests
{
    [Theory]
    [InlineData(0, new int[0], "SAVE UP FOR", "Brushline")]
    [InlineData(600, new int[0], "NOW AFFORDABLE", "Brushline")]
    [InlineData(2500, new[] { 1, 2 }, "NOW AFFORDABLE", "Thornback")]
    [InlineData(2500, new[] { 1, 2, 3 }, "SAVE UP FOR", "Savanna Queen")]
    public void The_gun_card_names_a_gun_the_coins_buy_or_the_next_to_save_for(int coins, int[] owned, string kicker, string gun)
    {
        GameSession.Begin(new GameRuntime());
        _PlayerPref.AddCoins(coins);
        foreach (int g in owned) _PlayerPref.SetUnLockGun(g);
        var news = new HouseAdNews();

        // The first draw is the level card, so it is dropped; the gun card comes second.
        news.Next();
        var card = news.Next();

        Assert.Equal(HouseNewsKind.Gun, card.Kind);
        Assert.Equal((kicker, gun), (card.Kicker, card.Title));
    }

    [Fact]
    public void The_level_card_names_the_highest_open_level_and_the_mode_card_a_mode_not_played_yet()
    {
        var runtime = new GameRuntime();
        GameSession.Begin(runtime);
        // Opens indices 0 to 6. Titles count from one, so the highest open index, 6, reads "Level
        // 7".
        for (int i = 0; i <= 6; i++) _PlayerPref.SetScene1LevelNo(i);
        runtime.Scenes.Register(2, "Level0", rt => rt.CreateObject("level"));
        var news = new HouseAdNews();
        news.Follow(runtime.Scenes);
        runtime.Scenes.LoadNow(2);

        var cards = Enumerable.Range(0, 5).Select(_ => news.Next()).ToList();

        Assert.Equal("Level 7 is waiting", cards[0].Title);
        Assert.Equal("Savanna · Day", cards[0].Action);
        Assert.StartsWith("Hunt 4 wildebeest", cards[0].Body, StringComparison.Ordinal);
        Assert.Equal(HouseNewsKind.Mode, cards[3].Kind);
        Assert.Equal(("NEW GROUND", "Savanna · Dusk"), (cards[3].Kicker, cards[3].Title));
        Assert.Equal(HouseAdNews.Tips[1], cards[4].Body);
    }
}
