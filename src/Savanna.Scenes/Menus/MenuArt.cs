/*
 * Paints the menu scenes' pictures in code and hands each out as a texture. A property or
 * ModePicture reads a Lazy, whose first read runs the matching Paint method; later reads return
 * the same texture object, so a change made to it would show wherever it is used. Each Paint
 * method creates its own Painter, draws from back to front and returns the painter's texture,
 * which makes the order of its calls part of the picture. Tree, Grass, Shade and Jagged are shared
 * helpers that keep no state. Coordinates are pixels with y growing downwards, so a minus on y
 * means higher up.
 */
using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes.World;

namespace Savanna.Scenes.Menus;

/// <summary>
/// The pictures of the start and menu scenes, painted by our own code: the maker's splash, the game's
/// title, a view of each game mode's land, and the lock of a closed level. Painted once for the game's
/// assets, on first use, and shared like the sounds.
/// </summary>
public sealed class MenuArt
{
    /// <summary>The maker named on the splash.</summary>
    public const string Maker = "THORNTREE";

    /// <summary>
    /// A Lazy built from a factory runs it at most once, even if several threads ask together. If
    /// the factory throws, the exception is kept and thrown again on later reads, so a failed
    /// picture is not retried.
    /// </summary>
    private readonly Lazy<Texture2D> _maker = new(PaintMaker);
    private readonly Lazy<Texture2D> _title = new(PaintTitle);
    private readonly Lazy<Texture2D> _lock = new(PaintLock);
    /// <summary>
    /// One Lazy per mode, so asking for one mode's picture does not paint the other two. The count
    /// of 3 must match the clamp in ModePicture.
    /// </summary>
    private readonly Lazy<Texture2D>[] _modes = Enumerable.Range(0, 3).Select(m => new Lazy<Texture2D>(() => PaintMode(m))).ToArray();

    public Texture2D MakerPicture => _maker.Value;

    public Texture2D TitlePicture => _title.Value;

    public Texture2D LockIcon => _lock.Value;

    /// <summary>The look of a game mode's land (0 to 2), from the colours its level scene is built with.</summary>
    public Texture2D ModePicture(int mode) => _modes[Math.Clamp(mode, 0, 2)].Value;

    private static readonly Color Gold = new(1f, 0.80f, 0.38f);

    private static Texture2D PaintMaker()
    {
        var p = new Painter("Maker Splash", 960, 540);
        p.Gradient(0, 540, new Color(0.09f, 0.06f, 0.05f), new Color(0.03f, 0.02f, 0.02f));
        var sun = new Vector2(480f, 215f);
        p.Glow(sun, 200f, new Color(0.95f, 0.45f, 0.15f, 0.35f));
        p.Ellipse(sun, new Vector2(110f, 110f), new Color(0.96f, 0.55f, 0.18f));
        p.Ellipse(sun, new Vector2(96f, 96f), new Color(1f, 0.70f, 0.28f));
        // The ground line cuts the sun, and a thorn tree stands in front of it.
        p.Box(300f, 268f, 360f, 4f, new Color(0.09f, 0.06f, 0.05f));
        p.Box(0f, 300f, 960f, 240f, new Color(0.09f, 0.06f, 0.05f, 0f));
        Tree(p, new Vector2(480f, 290f), 1.1f, new Color(0.08f, 0.05f, 0.04f));
        p.Ellipse(new Vector2(480f, 292f), new Vector2(170f, 10f), new Color(0.08f, 0.05f, 0.04f));
        p.Strokes(StrokeFont.Layout(Maker, new Vector2(480f, 390f), 46f, 0.34f), 7f, Gold);
        p.Strokes(StrokeFont.Layout("GAMES", new Vector2(480f, 452f), 24f, 0.6f), 4f, new Color(0.85f, 0.75f, 0.62f));
        return p.Texture;
    }

    /// <summary>
    /// The ridges are painted after the sun, which reaches down to y 370, so they hide its lower
    /// part. The far ridge's edge moves between y 284 and 352, the near one between 337 and 367.
    /// </summary>
    private static Texture2D PaintTitle()
    {
        var look = WorldLook.Dusk;
        var p = new Painter("Title Picture", 960, 540);
        p.Gradient(0, 330, look.SkyTop, look.SkyHorizon);
        p.Gradient(330, 540, Shade(look.GrassA, 0.55f), Shade(look.GrassB, 0.25f));
        var sun = new Vector2(640f, 300f);
        p.Glow(sun, 260f, new Color(1f, 0.75f, 0.45f, 0.55f));
        p.Ellipse(sun, new Vector2(70f, 70f), new Color(1f, 0.86f, 0.62f));
        var far = Shade(look.Far, 0.9f);
        p.Below(x => 318f - 22f * MathF.Sin(x * 0.006f + 1.3f) - 12f * MathF.Sin(x * 0.017f), far, 340);
        var near = new Color(0.16f, 0.09f, 0.08f);
        p.Below(x => 352f - 10f * MathF.Sin(x * 0.01f + 0.4f) - 5f * MathF.Sin(x * 0.043f), near);
        Tree(p, new Vector2(170f, 356f), 1.5f, near);
        Tree(p, new Vector2(820f, 350f), 0.9f, near);
        Grass(p, near, 350f, 7);
        var shadow = new Color(0.10f, 0.05f, 0.04f, 0.65f);
        // The shadow goes first, 4 pixels right, 6 down and 2 wider, so the gold letters cover all
        // but its edge.
        p.Strokes(StrokeFont.Layout("SAVANNA", new Vector2(484f, 146f), 110f, 0.3f, 0.12f), 17f, shadow);
        p.Strokes(StrokeFont.Layout("SAVANNA", new Vector2(480f, 140f), 110f, 0.3f, 0.12f), 15f, Gold);
        p.Strokes(StrokeFont.Layout("HUNTING", new Vector2(480f, 246f), 34f, 0.7f), 5f, new Color(1f, 0.93f, 0.82f));
        return p.Texture;
    }

    private static Texture2D PaintMode(int mode)
    {
        var look = WorldLook.ForMode(mode);
        var p = new Painter("Mode Picture " + mode, 384, 216);
        int horizon = 118;
        // The sky runs 8 rows past the horizon because the ground's wavy edge dips to row 122;
        // ending at 118 could leave unpainted gaps.
        p.Gradient(0, horizon + 8, look.SkyTop, look.SkyHorizon);
        // Mode 1 has a low sun, centred 6 pixels above the horizon, so the land painted later
        // covers its foot. The other modes have it high in the sky.
        var sun = mode == 1 ? new Vector2(270f, 112f) : new Vector2(300f, 40f);
        p.Glow(sun, mode == 1 ? 120f : 70f, look.SunColor with { A = 0.6f });
        p.Ellipse(sun, new Vector2(16f, 16f), Color.Lerp(look.SunColor, Color.White, 0.5f));
        var far = Color.Lerp(look.Far, look.Fog, 0.35f);
        float farHeight = look.FarHills * 0.35f;
        // The bracket stays between 0.2 and 1, so the far hills never sink to the horizon while
        // farHeight is positive. Adding the mode shifts the wave, giving each mode its own
        // outline.
        p.Below(x => horizon - farHeight * (0.6f + 0.4f * MathF.Sin(x * 0.021f + mode)), far, horizon + 10);
        if (look.RockyHills)
        {
            p.Below(x => horizon - 4f - look.HillHeight * 1.2f * Jagged(x * 0.031f + mode * 3), Color.Lerp(look.Rock, look.Fog, 0.2f), horizon + 10);
        }
        else
        {
            p.Below(x => horizon - look.HillHeight * 0.7f * (0.5f + 0.5f * MathF.Sin(x * 0.015f + 2f + mode)), Color.Lerp(look.GrassB, look.Fog, 0.45f), horizon + 10);
        }
        p.Below(x => horizon + 4f * MathF.Sin(x * 0.02f), look.GrassB);
        p.Gradient(horizon + 30, 216, look.GrassA, Color.Lerp(look.GrassA, look.GrassLush, 0.4f));
        p.Below(x => horizon + 2f + 3f * MathF.Sin(x * 0.05f + 1f), look.GrassB, horizon + 30);
        if (look.Waterhole) p.Ellipse(new Vector2(130f, 160f), new Vector2(70f, 14f), look.Water with { A = 1f });
        var tree = Shade(Color.Lerp(look.Bark, look.Leaf, 0.5f), 0.8f);
        // Whole-number division: 100 acacias give 3 trees, fewer than 60 give 1, and 150 or more
        // give 5.
        int trees = Math.Clamp(look.Counts.Acacias / 30, 1, 5);
        for (int i = 0; i < trees; i++)
        {
            // Spreads the trees over 320 pixels, with odd ones moved 18 to the right: three trees
            // stand at 40, 218 and 360. With a single tree, Max keeps the step from being 0 / 0,
            // which would make x NaN.
            float x = 40f + i * 320f / Math.Max(1, trees - 1) + (i % 2) * 18f;
            float s = 0.25f + 0.12f * ((i * 7 + mode) % 3);
            // Larger trees stand lower, so they look nearer: scale 0.25 puts the foot at y 129,
            // 0.49 at about 134. The share of fog goes 0.30, 0.15, 0 and repeats.
            Tree(p, new Vector2(x, horizon + 6f + s * 20f), s, Color.Lerp(tree, look.Fog, 0.15f * (2 - i % 3)));
        }
        if (look.Counts.ThornBushes > 0 || look.Counts.Bushes < 100)
        {
            for (int i = 0; i < 9; i++) p.Ellipse(new Vector2(20f + i * 43f, horizon + 22f + (i % 3) * 14f), new Vector2(10f, 5f), Shade(look.DryLeaf, 0.8f));
        }
        Grass(p, Shade(look.TuftBase, 0.8f), 205f, 3);
        return p.Texture;
    }

    private static Texture2D PaintLock()
    {
        var p = new Painter("Lock", 64, 64);
        var steel = new Color(0.90f, 0.86f, 0.78f);
        // Fifteen points along half an ellipse, from (45, 30) over the top at (32, 15) to (19,
        // 30). The body, painted next from y 28, covers both ends.
        p.Strokes(new[] { Enumerable.Range(0, 15).Select(i => new Vector2(32f + 13f * MathF.Cos(MathF.PI * i / 14f), 30f - 15f * MathF.Sin(MathF.PI * i / 14f))).ToArray() }, 6f, steel);
        p.Box(14f, 28f, 36f, 28f, steel);
        p.Ellipse(new Vector2(32f, 40f), new Vector2(4.5f, 4.5f), new Color(0.15f, 0.12f, 0.1f));
        p.Box(30.5f, 42f, 3f, 8f, new Color(0.15f, 0.12f, 0.1f));
        return p.Texture;
    }

    /// <summary>A colour darkened (or lightened) by a factor, kept opaque.</summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    /// <summary>
    /// The weights add up to 1, so the result stays between 0 and 1 and HillHeight alone sets the
    /// ridge's height. Abs folds each sine into sharp notches, and the 2.3 ratio keeps the two from
    /// lining up regularly.
    /// </summary>
    private static float Jagged(float t) => MathF.Abs(MathF.Sin(t)) * 0.6f + MathF.Abs(MathF.Sin(t * 2.3f + 1f)) * 0.4f;

    /// <summary>A flat-topped thorn tree standing at <paramref name="foot"/>, about 150 × scale pixels tall.</summary>
    private static void Tree(Painter p, Vector2 foot, float scale, Color colour)
    {
        float h = 150f * scale;
        // The branches start at 0.55 of the height and end between 0.91 and 0.97, inside the crown
        // centred at 0.93, which hides their tips. Change these shares together.
        var fork = foot + new Vector2(4f * scale, -h * 0.55f);
        p.Strokes(new[]
        {
            new[] { foot, foot + new Vector2(2f * scale, -h * 0.3f), fork },
            new[] { fork, fork + new Vector2(-40f * scale, -h * 0.38f) },
            new[] { fork, fork + new Vector2(44f * scale, -h * 0.36f) },
            new[] { fork + new Vector2(-2f * scale, -4f), fork + new Vector2(6f * scale, -h * 0.42f) },
        }, MathF.Max(2f, 9f * scale), colour);
        float top = foot.Y - h * 0.93f;
        p.Ellipse(new Vector2(foot.X, top), new Vector2(95f * scale, 15f * scale), colour);
        p.Ellipse(new Vector2(foot.X - 45f * scale, top + 5f * scale), new Vector2(55f * scale, 12f * scale), colour);
        p.Ellipse(new Vector2(foot.X + 50f * scale, top + 3f * scale), new Vector2(52f * scale, 12f * scale), colour);
    }

    /// <summary>Blades of grass along the bottom of the picture.</summary>
    private static void Grass(Painter p, Color colour, float baseY, int height)
    {
        var blades = new List<Vector2[]>();
        for (int x = 2; x < p.Width; x += 5)
        {
            // Remainders of x stand in for random numbers, so the grass comes out the same each
            // time. Lean runs from -3 to 3 pixels, and tall from 1.2 to 3.3 times height. At x = 2
            // with height 3, lean is 1.8 and tall is 8.85.
            float lean = ((x * 37) % 11 - 5) * 0.6f;
            float tall = height * (1.2f + ((x * 13) % 7) * 0.35f);
            blades.Add(new[] { new Vector2(x, p.Height), new Vector2(x + lean, baseY + (p.Height - baseY) * 0.2f - tall) });
        }
        p.Strokes(blades, 1.6f, colour);
    }
}
