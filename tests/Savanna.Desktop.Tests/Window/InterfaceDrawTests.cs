using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RuntimeTexture = Savanna.Runtime.Rendering.Texture2D;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.UI;
using Savanna.Scenes;
using Savanna.Scenes.TestScenes;

namespace Savanna.Desktop.Tests.Window;

/// <summary>
/// The interface's cheaper drawing (opaque parts without blending, the black left out where the frame is
/// black already) must give the very pixels of blending everything: the scope through the lens over the
/// world and over a cleared screen, the level's HUD and the menu's title picture, at window sizes that put
/// the lens on and off the blocks' grid.
/// </summary>
[Collection(WindowCollection.Name)]
public class InterfaceDrawTests
{
    private readonly WindowFixture _window;

    public InterfaceDrawTests(WindowFixture window) => _window = window;

    private static readonly GameAssets Assets = new();

    public enum View
    {
        Scoped,
        Playing,
        Menu,
        /// <summary>A picture opaque at the top, half clear at the bottom, over a grey panel: the halves must not swap.</summary>
        Halves,
        /// <summary>A black panel over the level as played: the world is under all of it, so all of it is drawn.</summary>
        BlackOverWorld,
        /// <summary>A black panel over a lit panel and the cleared screen: drawn where the lit panel is, left out elsewhere.</summary>
        BlackOverPanel,
        /// <summary>The level of mode 0 as it opens, its briefing up over the world.</summary>
        Briefing,
        /// <summary>The level as played, paused: the pause panel over the world.</summary>
        Pause,
        /// <summary>The menu's gun shop.</summary>
        Shop,
    }

    private static readonly RuntimeTexture HalvesPicture = MakeHalves();

    private static RuntimeTexture MakeHalves()
    {
        var t = new RuntimeTexture("Halves", 300, 200);
        for (int y = 0; y < 200; y++)
        {
            for (int x = 0; x < 300; x++) t[x, y] = y < 100 ? new Color(0.9f, 0.2f, 0.1f) : new Color(0.1f, 0.8f, 0.3f, 0.5f);
        }
        return t;
    }

    private static void Black(GameRuntime rt)
    {
        var black = rt.CreateObject("Black Panel").Add<Image>();
        black.Color = Color.Black;
        black.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20.3f, -10.2f), new Vector2(500.7f, 300.3f));
    }

    private static void BuildHalves(GameRuntime rt)
    {
        var back = rt.CreateObject("Back").Add<Image>();
        back.Color = new Color(0.5f, 0.5f, 0.55f);
        back.Place(new Vector2(0f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        var picture = rt.CreateObject("Halves").Add<Image>();
        picture.Sprite = HalvesPicture;
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(13.3f, -7.7f), new Vector2(700f, 420f));
    }

    private static GameRuntime Scene(View view)
    {
        if (view is View.Halves or View.BlackOverPanel)
        {
            var plain = new GameRuntime(new RuntimeOptions { Seed = 1 });
            plain.Scenes.Register(0, "Plain", view == View.Halves ? BuildHalves : rt =>
            {
                var lit = rt.CreateObject("Lit").Add<Image>();
                lit.Color = new Color(0.9f, 0.7f, 0.2f);
                lit.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-100.4f, 30.6f), new Vector2(401.3f, 203.1f));
                Black(rt);
            });
            plain.Scenes.LoadNow(0);
            return plain;
        }
        var runtime = GameScenes.CreateGame(Assets, new RuntimeOptions { Seed = 1 });
        TestScenes.Register(runtime, Assets);
        runtime.Scenes.LoadNow(view switch
        {
            View.Scoped => LevelViews.IndexOf(0, scoped: true),
            View.Playing or View.BlackOverWorld or View.Pause => LevelViews.IndexOf(0, scoped: false),
            View.Briefing => SceneCatalog.LevelScene(0),
            _ => SceneCatalog.MenuScene,
        });
        if (view == View.BlackOverWorld) Black(runtime);
        if (view == View.Pause)
        {
            runtime.RunFrame(1f / 60f);
            runtime.FindFirst<Savanna.Game.levelflow.GAmeManager>()!.ButtonPause();
        }
        if (view == View.Shop)
        {
            runtime.RunFrame(1f / 60f);
            // As a player goes: the modes, a mode's levels, then the shop.
            var menu = runtime.FindFirst<Savanna.Game.menus.MyMainMenu>()!;
            menu.btnPress("MainToMode");
            menu.Storymode();
            menu.GoNext();
            foreach (var step in new[] { "ModeToLevel", "LevelToGun" }) menu.btnPress(step);
        }
        return runtime;
    }

    private (Picture Picture, long LeftOut, int Copies) Render(View view, bool cheap, bool world)
    {
        var host = _window.Show(Scene(view));
        host.Interface.DrawsOpaque = cheap;
        host.DrawsWorld = world;
        try
        {
            // Past the menu's slide-in, and past the frames a picture copied again soon after its last copy
            // (at another window size) is drawn directly.
            // The shop shows once the ad-loading overlay in front of it has run out.
            var picture = _window.Render(host.Runtime, frames: view == View.Shop ? 400 : 90);
            return (picture, host.Interface.BlackLeftOut, host.Interface.DrawnFromCopies);
        }
        finally
        {
            host.Interface.DrawsOpaque = true;
            host.DrawsWorld = true;
        }
    }

    [WindowTheory]
    [InlineData(View.Scoped, true, 1280, 720)]
    [InlineData(View.Scoped, false, 1280, 720)]
    [InlineData(View.Scoped, true, 1000, 600)]
    [InlineData(View.Scoped, false, 1100, 620)]
    [InlineData(View.Playing, true, 1280, 720)]
    [InlineData(View.Menu, false, 1280, 720)]
    [InlineData(View.Menu, false, 1000, 600)]
    [InlineData(View.Halves, false, 1280, 720)]
    [InlineData(View.Halves, false, 1100, 620)]
    [InlineData(View.BlackOverWorld, true, 1280, 720)]
    [InlineData(View.BlackOverPanel, false, 1100, 620)]
    [InlineData(View.Briefing, true, 1280, 720)]
    [InlineData(View.Briefing, true, 1366, 768)]
    [InlineData(View.Pause, true, 1280, 720)]
    [InlineData(View.Pause, true, 1000, 600)]
    [InlineData(View.Shop, true, 1280, 720)]
    [InlineData(View.Shop, true, 1100, 620)]
    [InlineData(View.Playing, true, 1366, 768)]
    [InlineData(View.Menu, false, 1366, 768)]
    public void The_cheaper_drawing_gives_the_pixels_of_blending_everything(View view, bool world, int width, int height)
    {
        var host = _window.Show(Scene(view));
        try
        {
            Raylib.SetWindowSize(width, height);
            for (int i = 0; i < 5 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (width, height); i++) host.Step();
            Assert.Equal((width, height), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

            var (blended, _, _) = Render(view, cheap: false, world);
            var (cheap, leftOut, copies) = Render(view, cheap: true, world);
            // The lens and the title picture go through their copies, whose opaque parts are drawn without blending.
            if (view is View.Scoped or View.Menu or View.Halves) Assert.Equal(1, copies);
            int differ = 0;
            var first = new List<string>();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (blended[x, y] == cheap[x, y]) continue;
                    if (first.Count < 6) first.Add($"{x},{y} {blended[x, y]} -> {cheap[x, y]}");
                    differ++;
                }
            }
            Assert.True(differ == 0, $"{differ} pixels differ: {string.Join("; ", first)}");
            // The scope's surround is left out, so the comparison above covered the leaving out.
            if (view == View.Scoped) Assert.True(leftOut > width * height / 4, $"only {leftOut} pixels of black left out");
            else if (view == View.BlackOverPanel) Assert.InRange(leftOut, 1000, width * height / 4);
            else Assert.Equal(0, leftOut);
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            for (int i = 0; i < 5 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (1280, 720); i++) host.Step();
        }
    }
}
