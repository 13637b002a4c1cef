/*
 * Checks that sounds and shots also reach the player as captions, marks and colours. Level starts
 * the real first level for captions and the hit marker, while the palette tests use the smaller
 * ActionCameraFixture. Options are changed through PlayerOptions.Current after the game is built,
 * so the cues have to follow a change made while it runs. Most tests then trigger a cue directly
 * and read what SoundCaptions or HitMarker shows, and some stop the clock to prove that cues
 * expire in real time.
 */
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.levelflow;
using Savanna.Game.options;
using Savanna.Game.Tests.actioncam;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using Savanna.Scenes;

namespace Savanna.Game.Tests.options;

/// <summary>Captions, the hit marker and the colour-blind-safe palette in the real level.</summary>
public sealed class CueTests
{
    /// <summary>
    /// The first level with a fixed seed, run for half a second so that it has started before a
    /// test touches it. The manager is read only after LoadNow, because the scene has to exist
    /// before its player and camera can be found.
    /// </summary>
    private sealed class Level
    {
        public readonly GameRuntime Runtime;
        public readonly HeadlessHost Host;
        public readonly GAmeManager Manager;
        public readonly SceneObject Eye;

        public Level()
        {
            Runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
            Host = new HeadlessHost(Runtime);
            Runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
            Manager = GAmeManager.GameInstance!;
            Eye = Manager.Player!.FindInChildren<Camera>()!.Owner;
            Host.RunSeconds(0.5f);
        }

        /// <summary>A point on the ground plane at a bearing from the view, right positive.</summary>
        public Vector3 Around(float degrees, float metres)
        {
            float r = degrees * MathF.PI / 180f;
            var forward = Vector3.Normalize(Eye.Forward with { Y = 0f });
            var right = Vector3.Normalize(Eye.Right with { Y = 0f });
            // Both axes are flattened and normalised first, so a tilted view does not shorten the
            // distance. At 90 degrees the cosine is 0 and the sine 1, which gives a point straight
            // to the right; -90 gives the left. The point keeps the eye's height.
            return Eye.Position + (forward * MathF.Cos(r) + right * MathF.Sin(r)) * metres;
        }
    }

    /// <summary>
    /// The rows at 10 and -60 degrees lie off the main directions, so they show that each edge
    /// covers a range of bearings and not one exact angle.
    /// </summary>
    [Theory]
    // bearing from the view (degrees, right positive), the edge, the word
    [InlineData(-90f, CaptionEdge.Left, "LEFT")]
    [InlineData(90f, CaptionEdge.Right, "RIGHT")]
    [InlineData(10f, CaptionEdge.Top, "AHEAD")]
    [InlineData(180f, CaptionEdge.Bottom, "BEHIND")]
    [InlineData(-60f, CaptionEdge.Left, "LEFT")]
    public void A_roar_is_captioned_on_the_edge_it_came_from(float bearing, CaptionEdge edge, string word)
    {
        var l = new Level();
        PlayerOptions.Current.SetCaptions(true);
        var at = l.Around(bearing, 40f);
        Assert.Equal(edge, SoundCaptions.EdgeOf(l.Eye, at));
        // The left edge is where the view draws things on the left, whatever the axes are.
        if (edge is CaptionEdge.Left or CaptionEdge.Right)
        {
            // A point at 90 degrees to the side is outside the picture, so the bearing is cut to
            // 30 percent: -90 becomes -27 and -60 becomes -18. The side stays the same and the
            // point comes into view, where its screen position can be compared with the middle.
            var near = l.Around(bearing * 0.3f, 40f);
            float x = l.Eye.Find<Camera>()!.WorldToScreenPoint(near).X;
            Assert.Equal(edge == CaptionEdge.Left, x < l.Runtime.Screen.Width / 2f);
        }
        ShotCues.Lion(roar: true, at);
        var shown = SoundCaptions.Instance!.Showing(edge);
        Assert.NotNull(shown);
        Assert.Contains("LION ROARS", shown);
        Assert.Contains(word, shown);
        // Gone after its time, real time, whatever the time scale.
        l.Runtime.Clock.TimeScale = 0f;
        l.Host.RunSeconds(SoundCaptions.Seconds + 0.1f);
        Assert.Null(SoundCaptions.Instance.Showing(edge));
    }

    [Fact]
    public void A_lions_roar_in_the_level_reaches_the_captions_only_while_they_are_on()
    {
        var l = new Level();
        // A voice of its own, so no lion of the level speaks through it meanwhile.
        var obj = l.Runtime.CreateObject("Lion");
        obj.Add<Savanna.Runtime.Audio.AudioSource>();
        var voice = obj.Add<LionVoice>();
        voice.Owner.Position = l.Around(-90f, 30f);
        voice.LionStateChanged(LionAI.State.Roaring);
        // Captions have not been switched on yet, so this roar must leave the edge empty.
        Assert.Null(SoundCaptions.Instance!.Showing(CaptionEdge.Left));

        // Leaves the roaring state and lets a second pass, so the next Roaring is a new change of
        // state and not a repeat.
        voice.LionStateChanged(LionAI.State.Walking);
        l.Host.RunSeconds(1f);
        PlayerOptions.Current.SetCaptions(true);
        voice.LionStateChanged(LionAI.State.Roaring);
        Assert.Equal("\u2190 LION ROARS (LEFT)", SoundCaptions.Instance.Showing(CaptionEdge.Left));
        // The snarl takes over the edge at once; the roar's caption does not have to run out
        // first.
        voice.LionStateChanged(LionAI.State.Hit);
        Assert.Equal("\u2190 LION SNARLS (LEFT)", SoundCaptions.Instance.Showing(CaptionEdge.Left));
    }

    [Fact]
    public void A_miss_does_not_cover_a_hit_of_the_same_volley()
    {
        var l = new Level();
        PlayerOptions.Current.SetCaptions(true);
        var captions = SoundCaptions.Instance!;
        captions.Show(CaptionEdge.Shot, ShotCues.Hit);
        // No time has passed since the hit, as when several pellets of one shot land differently,
        // so the miss must give way. A second later the same call does replace the hit.
        ShotCues.Missed();
        Assert.Equal(ShotCues.Hit, captions.Showing(CaptionEdge.Shot));
        l.Host.RunSeconds(1f);
        ShotCues.Missed();
        Assert.Equal(ShotCues.Miss, captions.Showing(CaptionEdge.Shot));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_hit_marker_shows_a_hit_or_a_kill_briefly_and_only_while_it_is_on(bool on, bool kill)
    {
        var l = new Level();
        PlayerOptions.Current.SetHitMarker(on);
        var marker = HitMarker.Instance!;
        Assert.Null(marker.Showing);
        marker.Struck(kill);
        l.Host.Step();
        // Showing has three values: null for no mark, false for a hit and true for a kill. With
        // the option off, the strike must leave it null.
        Assert.Equal(on ? kill : null, marker.Showing);
        if (on && kill) Assert.Equal("KILL", marker.KillWord!.Content);
        // A wound right after a kill does not cut the kill mark short.
        if (on && kill)
        {
            marker.Struck(false);
            Assert.True(marker.Showing);
        }
        l.Runtime.Clock.TimeScale = 0f;
        // The kill's duration is waited out for a plain hit too, and with the clock stopped, so
        // the mark has to count real time to be gone.
        l.Host.RunSeconds(HitMarker.KillSeconds + 0.1f);
        Assert.Null(marker.Showing);
    }

    [Theory]
    [InlineData(CuePalette.Standard, "HEAD", "BODY")]
    [InlineData(CuePalette.ColourBlindSafe, "\u2605 HEAD", "\u2022 BODY")]
    public void The_palette_changes_the_marks_colours_and_shape_words_together(CuePalette palette, string head, string body)
    {
        var c = new ActionCameraFixture();
        PlayerOptions.Current.SetPalette(palette);
        Assert.Equal(head, CueColours.ZoneText(true, camRAy.HeadText));
        Assert.Equal(body, CueColours.ZoneText(false, camRAy.BodyText));
        // IsOnTarget has to recognise the colours of whichever palette is active; code that reads
        // a mark's state from its colour depends on that.
        Assert.True(CueColours.IsOnTarget(CueColours.OnTarget));
        Assert.False(CueColours.IsOnTarget(CueColours.OffTarget));
        if (palette == CuePalette.ColourBlindSafe)
        {
            // Apart in brightness and hue for red-green colour blindness: blue against orange, not green against red.
            Assert.True(CueColours.OnTarget.B > CueColours.OnTarget.R && CueColours.OffTarget.R > CueColours.OffTarget.B);
            Assert.Contains("\u2605", CueColours.KillText);
        }
        // Nothing reads the fixture after it is built; the discard only marks the variable as
        // used.
        _ = c;
    }

    [Fact]
    public void In_the_colour_blind_safe_palette_the_aim_mark_still_closes_in_over_an_animal()
    {
        var c = new ActionCameraFixture();
        PlayerOptions.Current.SetPalette(CuePalette.ColourBlindSafe);
        var mark = c.Runtime.CreateObject("Mark").Add<Image>();
        var shape = mark.Owner.Add<AimMarkShape>();
        shape.Mark = mark;
        // The shape is told nothing but the mark's colour, so the lock must come from comparing it
        // with the active palette. A comparison with the standard colour would fail here.
        mark.Color = CueColours.OnTarget;
        c.Host.Step();
        Assert.True(shape.IsLocked);
        mark.Color = CueColours.OffTarget;
        c.Host.Step();
        Assert.False(shape.IsLocked);
    }
}
