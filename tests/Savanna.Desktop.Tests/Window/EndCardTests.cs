using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Player;
using Savanna.Scenes.TestScenes;

namespace Savanna.Desktop.Tests.Window;

/// <summary>
/// The level's end cards are glass over the field: the gun in the hand, near and dark, must not read
/// through them. The same level is drawn twice to the same frame, once as the game runs it and once with
/// the gun's camera taken away by hand; with a card up the two pictures must be the same, while playing
/// they must not (the gun is drawn, so the comparison can see it).
/// </summary>
[Collection(WindowCollection.Name)]
public class EndCardTests
{
    private readonly WindowFixture _window;

    public EndCardTests(WindowFixture window) => _window = window;

    private static readonly GameAssets Assets = new();

    public enum End
    {
        None,
        Lost,
        Complete,
    }

    private Picture Render(End end, bool gunTakenAway)
    {
        var runtime = GameScenes.CreateGame(Assets, new RuntimeOptions { Seed = 1 });
        TestScenes.Register(runtime, Assets);
        runtime.Scenes.LoadNow(LevelViews.IndexOf(0, scoped: false));
        var host = _window.Show(runtime);
        for (int i = 0; i < 10; i++) host.Step();
        var manager = runtime.FindAll<GAmeManager>(includeInactive: true).Single();
        if (end == End.Lost) manager.GameOver();
        if (end == End.Complete) manager.comp();
        if (gunTakenAway) runtime.FindObject(PlayerEquipment.GunCameraName)!.SetActive(false);
        // Past the cards' drop-in.
        return _window.Render(runtime, frames: 90);
    }

    private static int Differing(Picture a, Picture b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (a[x, y] != b[x, y]) n++;
            }
        }
        return n;
    }

    [WindowTheory]
    [InlineData(End.Lost)]
    [InlineData(End.Complete)]
    public void The_gun_in_the_hand_does_not_show_through_an_end_card(End end)
    {
        int playing = Differing(Render(End.None, gunTakenAway: false), Render(End.None, gunTakenAway: true));
        Assert.True(playing > 5000, $"the gun changed only {playing} pixels while playing");
        int shown = Differing(Render(end, gunTakenAway: false), Render(end, gunTakenAway: true));
        Assert.True(shown == 0, $"{end}: the gun still changes {shown} pixels under the card");
    }
}
