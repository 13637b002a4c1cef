/*
 * Turns the laid-out widgets of a GameRuntime into raylib draws, and picks the cheapest way for
 * each: ready pixels, a copy at drawn size, opaque drawing, or leaving out black on black.
 * BlackUnder may come first in a frame; DrawWidgets uses what it recorded once, and DrawGui then
 * adds its textures on top. The draw methods share three pieces of state that must match the GPU
 * and the frame: whether the plain shader is bound, whether blending is on, and which blocks may
 * no longer be black. Anything drawn here must therefore set shader and blending first, and mark
 * the area it covers. Text passes through LayOut and WrapParagraph, which leave their lines in a
 * shared list.
 */
using System.Numerics;
using Raylib_cs;
using Savanna.Desktop.Rendering;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;
using RaylibColor = Raylib_cs.Color;
using RuntimeColor = Savanna.Runtime.Color;
using Image = Savanna.Runtime.UI.Image;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Draws the interface over the world: the widgets in the interface's drawing order, laid out by the
/// interface's scale, then the immediate-mode draws of the GUI pass on top.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuCache _pictures = new(repeat: false);
    /// <summary>
    /// Lines of the text being drawn, as start and length within its content, so that wrapping cuts
    /// no new strings. Each LayOut call overwrites them.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();
    private readonly ScaledPictures _scaled = new();
    private readonly OpaqueDraws _opaque = new();
    private readonly BlackScreen _black = new();
    private readonly ReadyPixels _ready = new();
    /// <summary>
    /// Scratch list of the pieces for one ready-pixel draw. It is cleared and refilled before each
    /// use, so nothing may rely on it afterwards.
    /// </summary>
    private readonly List<ReadyPixels.Item> _items = new();
    /// <summary>
    /// Mirrors whether the plain shader is bound. Only PlainOn and PlainOff change it, which keeps
    /// raylib's begin and end calls paired.
    /// </summary>
    private bool _plain;
    /// <summary>
    /// True from BlackUnder until the next DrawWidgets, which clears it so that one frame's
    /// knowledge is not used for another.
    /// </summary>
    private bool _blackKnown;
    private long _leftOut;
    private long _frame;

    /// <summary>Drawn area, in pixels, from which an opaque rectangle is worth a change to blending off.</summary>
    public const float OpaqueMinArea = 128f * 128f;

    public UiRenderer(FontAtlas font)
    {
        Font = font;
    }

    public FontAtlas Font { get; }

    /// <summary>Widgets drawn last frame.</summary>
    public int WidgetsDrawn { get; private set; }

    /// <summary>False blends every draw, opaque or not (to compare the pictures in tests).</summary>
    public bool DrawsOpaque { get; set; } = true;

    /// <summary>Changes between blending and opaque drawing last frame.</summary>
    public int BlendSwitches => _opaque.Switches;

    /// <summary>Big pictures drawn from their copies at their drawn size last frame.</summary>
    public int DrawnFromCopies { get; private set; }

    /// <summary>Letters, cards and buttons drawn from their ready pixels last frame.</summary>
    public int DrawnFromStore { get; private set; }

    /// <summary>Letters, cards and buttons made into ready pixels since the start.</summary>
    public int ReadyMade => _ready.Made;

    /// <summary>Pixels of the interface's black left out last frame, as the frame was black there already.</summary>
    public long BlackLeftOut { get; private set; }

    /// <summary>
    /// Says what of this frame is still the black it was cleared to before <see cref="DrawWidgets"/>: all
    /// of it when <paramref name="world"/> is null (no world drawn), else all but where the world's views
    /// may have drawn (see <see cref="WindowMask.Coloured"/>). Without it a frame counts as drawn on everywhere.
    /// </summary>
    public void BlackUnder(int width, int height, (Rect Window, Vector2 Centre, float Radius)? world)
    {
        // Starts from an all-black frame and then marks what the world may have covered. Marking
        // too much only costs some savings; marking too little would leave out black that has to
        // be drawn.
        _black.Reset(width, height);
        // A null world fails this pattern, so nothing is marked and the whole frame counts as
        // black.
        if (world is var (window, centre, radius))
        {
            // An infinite radius sets no limit within the window, so the whole window is marked.
            if (float.IsPositiveInfinity(radius)) _black.Drawn(window);
            else _black.Drawn(window, centre, radius);
        }
        _blackKnown = true;
    }

    public void DrawWidgets(GameRuntime runtime)
    {
        // The three caches get the same frame number here, before any widget is drawn, and are
        // swept after the loop, once this frame's uses are known.
        _pictures.BeginFrame(++_frame);
        _scaled.BeginFrame(_frame);
        _opaque.BeginFrame();
        _ready.BeginFrame(_frame, runtime.Screen.Width, runtime.Screen.Height);
        _ready.DrawnFromStore = 0;
        var ui = runtime.Ui;
        float scale = ui.Scale;
        var order = ui.DrawOrder();
        if (!_blackKnown)
        {
            // Without a BlackUnder call nothing is known about the frame, so every block counts as
            // drawn on and black rectangles are drawn over their whole area within the grid.
            _black.Reset(runtime.Screen.Width, runtime.Screen.Height);
            _black.DrawnAll();
        }
        _blackKnown = false;
        _leftOut = 0;
        _scaled.BlackLeftOut = 0;
        _scaled.DrawnFromCopies = 0;
        foreach (var w in order)
        {
            // Ready pixels keep the plain shader bound from one draw to the next; anything else draws with the default one.
            if (w is not (Text or Image { Sprite: null } or Button { Sprite: null })) PlainOff();
            switch (w)
            {
                case Image image:
                    DrawImage(image, scale);
                    break;
                case Text text:
                    DrawText(text, scale);
                    break;
                case Button button:
                    DrawButton(button, scale, ui.FocusVisible);
                    break;
                case Slider slider:
                    // DrawSlider is static and can't reach the renderer's state, so blending is
                    // set here and the black map is passed in.
                    _opaque.Blended();
                    DrawSlider(slider, ui, scale, _black);
                    break;
            }
        }
        // The last widget may have left the plain shader bound or blending off. Both are put back
        // before pending pixels are made and before DrawGui or other code draws.
        PlainOff();
        _opaque.Blended();
        _ready.MakePending(Font.Texture);
        BlackLeftOut = _leftOut + _scaled.BlackLeftOut;
        DrawnFromStore = _ready.DrawnFromStore;
        DrawnFromCopies = _scaled.DrawnFromCopies;
        WidgetsDrawn = order.Count;
        _pictures.Sweep();
        _scaled.Sweep();
        _ready.Sweep();
    }

    /// <summary>Whether ready pixels may be drawn this frame: the cheap drawing, and a driver that can make them.</summary>
    private bool ReadyAllowed => DrawsOpaque && ClipOrigin.Available && _scaled.Texel.Id != 0;

    private void PlainOn()
    {
        // Does nothing when already bound, so a run of ready-pixel draws shares one shader change.
        // A change makes raylib send off its batched draws first.
        if (_plain) return;
        Raylib.BeginShaderMode(_scaled.Texel);
        _plain = true;
    }

    private void PlainOff()
    {
        if (!_plain) return;
        Raylib.EndShaderMode();
        _plain = false;
    }

    /// <summary>The items from their ready pixels, owned by <paramref name="owner"/>; false when the caller should draw them.</summary>
    private bool DrawReady(object owner)
    {
        // Leaves the shader alone when ready pixels are not allowed. When the store itself returns
        // false, the plain shader is already bound, so the caller must call PlainOff before
        // drawing directly.
        if (!ReadyAllowed) return false;
        PlainOn();
        return _ready.Draw(owner, _items);
    }

    /// <summary>A blended rounded rectangle from its ready pixels, or drawn directly.</summary>
    private void Rounded(object owner, Rect r, float radius, RaylibColor colour)
    {
        _items.Clear();
        // Ready pixels are only tried while blending is on; a rectangle that DrawImage has
        // switched to opaque drawing is drawn directly below.
        if (!_opaque.Off && ReadyAllowed)
        {
            _items.Add(ReadyPixels.RoundedRectangle(ToRectangle(r), Roundness(r, radius), Segments(radius), colour));
            if (DrawReady(owner)) return;
        }
        PlainOff();
        Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, radius), Segments(radius), colour);
    }

    /// <summary>The GUI pass's texture draws, in the order recorded.</summary>
    public void DrawGui(GuiPass gui)
    {
        foreach (var d in gui.Draws)
        {
            // Uses the same picture cache as the widgets, under the frame number that DrawWidgets
            // last set.
            var tex = _pictures.Texture(d.Texture).Texture;
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            Raylib.DrawTexturePro(tex, src, ToRectangle(d.ScreenRect), Vector2.Zero, 0f, ToRaylib(d.Tint));
        }
    }

    private void DrawImage(Image img, float scale)
    {
        var r = img.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f || img.Color.A <= 0f) return;
        // The fill amount counts only for a partial fill mode; a whole image ignores it.
        float a = img.Fill == ImageFill.Whole ? 1f : img.FillAmount;
        if (a <= 0f) return;
        // A horizontal fill keeps the left share, a vertical one the bottom share. With Y 100,
        // height 80 and amount 0.25, the vertical fill starts at 160 and is 20 high.
        var filled = img.Fill switch
        {
            ImageFill.Horizontal => new Rect(r.X, r.Y, r.Width * a, r.Height),
            ImageFill.Vertical => new Rect(r.X, r.Y + r.Height * (1f - a), r.Width, r.Height * a),
            _ => r,
        };
        var tint = ToRaylib(img.Color);
        if (img.Sprite is not null)
        {
            var tex = _pictures.Texture(img.Sprite).Texture;
            // Takes the same share of the texture as of the rectangle, so a partial fill uncovers
            // the picture instead of squeezing it. At 0.25, a texture 64 high is read from row 48
            // for 16 rows.
            var src = img.Fill switch
            {
                ImageFill.Horizontal => new Rectangle(0, 0, tex.Width * a, tex.Height),
                ImageFill.Vertical => new Rectangle(0, tex.Height * (1f - a), tex.Width, tex.Height * a),
                _ => new Rectangle(0, 0, tex.Width, tex.Height),
            };
            if (img.Additive)
            {
                _opaque.Blended();
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            // A copy is tried only for a full picture, since a partial fill needs just part of the
            // texture. Additive pictures may not be drawn opaque, as they must add to what lies
            // beneath. The black map goes along, so only the direct path below marks it here.
            bool copied = a >= 1f && ScaledPictures.Wanted(filled, tex.Width, tex.Height) && _scaled.Draw(img.Sprite, tex, filled, tint, _opaque, DrawsOpaque && !img.Additive, _black);
            if (!copied)
            {
                _opaque.Blended();
                Raylib.DrawTexturePro(tex, src, ToRectangle(filled), Vector2.Zero, 0f, tint);
                _black.Drawn(filled);
            }
            if (img.Additive) Raylib.EndBlendMode();
            return;
        }
        // From here on the image is a plain shape. Opaque drawing is used if blending is already
        // off, or if the area repays the change: 100 by 100 is 10000 pixels, under the limit of
        // 16384, so it alone causes no switch.
        float radius = img.CornerRadius * scale;
        // The interface's shapes have hard edges: an opaque one covers its pixels fully.
        if (DrawsOpaque && tint.A == 255 && (_opaque.Off || filled.Width * filled.Height >= OpaqueMinArea)) _opaque.Opaque();
        else _opaque.Blended();
        // Only square-cornered, fully opaque pure black qualifies, because leaving it out over
        // black changes no pixel. The area is not marked as drawn, since black over anything
        // leaves black.
        if (radius < 0.5f && DrawsOpaque && tint.R == 0 && tint.G == 0 && tint.B == 0 && tint.A == 255)
        {
            PlainOff();
            BlackRectangle(filled, tint);
            return;
        }
        // Marks the whole rectangle even for a partial fill, which is more than is drawn but never
        // less.
        _black.Drawn(r);
        if (a >= 1f && radius >= 0.5f)
        {
            Rounded(img, r, radius, tint);
            return;
        }
        PlainOff();
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(ToRectangle(filled), tint);
        }
        else if (img.Fill != ImageFill.Horizontal || !FilledBar.TryDraw(r, filled, Roundness(r, radius), Segments(radius), tint))
        {
            // A partly filled rounded bar: the whole rounded shape, clipped to the filled share.
            Raylib.BeginScissorMode((int)MathF.Floor(filled.X), (int)MathF.Floor(filled.Y), (int)MathF.Ceiling(filled.Width), (int)MathF.Ceiling(filled.Height));
            // Roundness comes from the whole bar, not the filled share, so the corners keep their
            // shape as the amount changes.
            Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, radius), Segments(radius), tint);
            Raylib.EndScissorMode();
        }
    }

    /// <summary>An opaque black rectangle, drawn only over the blocks where the frame may not be black already.</summary>
    private void BlackRectangle(Rect r, RaylibColor black)
    {
        // Written as a negated test so that a NaN size is turned away too.
        if (!(r.Width > 0f && r.Height > 0f)) return;
        const int b = BlackScreen.Block;
        // Block ranges are inclusive and held to the grid, so any part of the rectangle beyond the
        // grid is not drawn.
        int r0 = Math.Max(0, (int)MathF.Floor(r.Y / b)), r1 = Math.Min(_black.Rows - 1, (int)MathF.Floor(r.YMax / b));
        int c0 = Math.Max(0, (int)MathF.Floor(r.X / b)), c1 = Math.Min(_black.Columns - 1, (int)MathF.Floor(r.XMax / b));
        for (int row = r0; row <= r1; row++)
        {
            float y0 = MathF.Max(r.Y, row * b), y1 = MathF.Min(r.YMax, (row + 1) * b);
            // A rectangle ending exactly on a block edge also reaches the next row with no height;
            // that row is skipped.
            if (y1 <= y0) continue;
            int start = -1;
            // Neighbouring drawn blocks are joined into one rectangle. The loop runs one column
            // past the end, where nothing counts as drawn, to close a run that reaches the last
            // column. With columns 3 and 4 drawn, the run opens at 3 and closes at 5, covering 3 *
            // b to 5 * b.
            for (int col = c0; col <= c1 + 1; col++)
            {
                bool drawn = col <= c1 && _black.IsDrawn(col, row);
                // Counts the skipped part of this block, cut to the rectangle, with width and
                // height each rounded down to whole pixels.
                if (!drawn && col <= c1) _leftOut += (long)(MathF.Min(r.XMax, (col + 1) * b) - MathF.Max(r.X, col * b)) * (long)(y1 - y0);
                if (drawn && start < 0) start = col;
                if (drawn || start < 0) continue;
                // Cut at whole pixels: each pixel's centre falls in one piece, as it fell in the whole.
                float x0 = MathF.Max(r.X, start * b), x1 = MathF.Min(r.XMax, col * b);
                if (x1 > x0) Raylib.DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), black);
                start = -1;
            }
        }
    }

    private void DrawText(Text t, float scale)
    {
        if (string.IsNullOrEmpty(t.Content) || t.Color.A <= 0f) return;
        float size = t.FontSize * scale;
        if (size < 1f) return;
        _opaque.Blended();
        var r = t.ScreenRect;
        // An infinite width means no wrapping, so only line breaks split the text.
        LayOut(t.Content, size, t.Wrap ? r.Width : float.PositiveInfinity);
        float lineHeight = size * 1.15f;
        // Height of all lines without the gap after the last one. Three lines at size 20 have a
        // line height of 23, giving 69 - 3 = 66, so bottom and centred text is not pushed up by an
        // empty gap.
        float block = _lines.Count * lineHeight - (lineHeight - size);
        float top = t.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => r.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.YMax - block,
            _ => r.Y + (r.Height - block) * 0.5f,
        };
        float alpha = IsDimmed(t) ? 0.5f : 1f;
        var colour = ToRaylib(t.Color, alpha);
        // The shadow fades with its text: an alpha of 140 for full colour, 70 when dimmed.
        var shadow = new RaylibColor((byte)0, (byte)0, (byte)0, (byte)(140 * t.Color.A * alpha));
        float shadowOffset = MathF.Max(1f, size * 0.06f);
        var content = t.Content.AsSpan();
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = content.Slice(_lines[i].Start, _lines[i].Length);
            float w = Font.Measure(line, size);
            float x = t.Align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => r.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => r.XMax - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            // Whole pixels keep the letters sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            _items.Clear();
            if (ReadyAllowed)
            {
                // The shadow goes in first so that the letters lie over it, the same order as in
                // the direct drawing below.
                if (t.Shadow) Font.Letters(line, at + new Vector2(shadowOffset, shadowOffset), size, shadow, _items);
                Font.Letters(line, at, size, colour, _items);
            }
            // With ready pixels not allowed the list is empty and this returns false, so the font
            // draws the line itself.
            if (!DrawReady(t))
            {
                PlainOff();
                if (t.Shadow) Font.Draw(line, at + new Vector2(shadowOffset, shadowOffset), size, shadow);
                Font.Draw(line, at, size, colour);
            }
            // Letters reach past their line's box a little (accents, descenders, the shadow).
            _black.Drawn(new Rect(at.X - size * 0.5f, at.Y - size * 0.5f, w + size, lineHeight + size));
        }
    }

    /// <summary>Splits text into lines at line breaks and, when a width is given, between words.</summary>
    private void LayOut(string text, float size, float maxWidth)
    {
        _lines.Clear();
        var all = text.AsSpan();
        int start = 0;
        // The bound includes the end of the text, so a closing line break gives an empty last
        // line: "a\n" yields (0, 1) and (2, 0). Empty text would yield one empty line.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            // Drops the carriage return of a Windows line break so that it is neither measured nor
            // drawn.
            int lineEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(all, start, lineEnd, size, maxWidth);
            start = end + 1;
        }
    }

    /// <summary>
    /// Breaks greedily at spaces: each line takes words until the next one would pass the width.
    /// With room for five equal letters, "aa bb cc" fits up to index 5, is too wide at 8, and
    /// becomes (0, 5) and (6, 2); the space at the break belongs to neither line.
    /// </summary>
    private void WrapParagraph(ReadOnlySpan<char> all, int start, int end, float size, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || Font.Measure(all[start..end], size) <= maxWidth)
        {
            _lines.Add((start, end - start));
            return;
        }
        int lineStart = start, lastBreak = -1;
        for (int i = start; i <= end; i++)
        {
            bool atEnd = i == end;
            if (!atEnd && all[i] != ' ') continue;
            // Breaks at the last space that still fitted. A single word wider than the limit has
            // no such space, so it stays whole and overflows.
            if (Font.Measure(all[lineStart..i], size) > maxWidth && lastBreak > lineStart)
            {
                _lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
        }
        if (lineStart <= end) _lines.Add((lineStart, end - lineStart));
    }

    /// <summary>
    /// The nearest ancestor that has a button decides alone, even if one further up is disabled.
    /// The search starts at the parent, so a button on the text's own object does not count.
    /// </summary>
    private static bool IsDimmed(Widget w)
    {
        for (var o = w.Owner.Parent; o is not null; o = o.Parent)
        {
            var b = o.Find<Button>();
            if (b is not null) return !b.Interactable;
        }
        return false;
    }

    private void DrawButton(Button b, float scale, bool focusVisible)
    {
        var r = b.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        _opaque.Blended();
        // Margin for the focus ring, which lies 3 * scale outside the button and is at least 2
        // pixels thick. At scale 1 the ring needs about 6 pixels and 10 are marked. Widen this if
        // the ring grows.
        float grow = 8f * scale + 2f;
        _black.Drawn(new Rect(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow));
        float radius = b.CornerRadius * scale;
        var colour = ToRaylib(b.CurrentColor);
        if (b.Sprite is not null)
        {
            var tex = _pictures.Texture(b.Sprite).Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRectangle(r), Vector2.Zero, 0f, colour);
        }
        else if (radius < 0.5f)
        {
            PlainOff();
            Raylib.DrawRectangleRec(ToRectangle(r), colour);
        }
        else
        {
            Rounded(b, r, radius, colour);
        }
        if (b.IsFocused && focusVisible)
        {
            PlainOff();
            FocusRing(r, radius, scale, b.FocusOutline);
        }
    }

    /// <summary>
    /// The corner radius grows with the ring, so its curve keeps an even distance from the button's
    /// corner.
    /// </summary>
    private static void FocusRing(Rect r, float radius, float scale, RuntimeColor colour)
    {
        float grow = 3f * scale;
        var ring = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(ring), Roundness(ring, radius + grow), Segments(radius + grow), MathF.Max(2f, 3f * scale), ToRaylib(colour));
    }

    private static void DrawSlider(Slider s, UiSystem ui, float scale, BlackScreen black)
    {
        var r = s.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Wide enough for the handle and its focus ring past the ends of the track. With a handle
        // of 20 at scale 1, the ring reaches 15 pixels from the handle's centre and 30 are marked.
        float reach = s.HandleSize * scale + 8f * scale + 2f;
        black.Drawn(new Rect(r.X - reach, r.Y - reach, r.Width + 2f * reach, r.Height + 2f * reach));
        bool across = s.Direction == SliderDirection.LeftToRight;
        float alpha = s.Interactable ? 1f : 0.5f;
        float handle = s.HandleSize * scale;
        float thickness = MathF.Max(2f, handle * 0.4f);
        var centre = s.HandleCentre;
        // The handle's centre is in canvas units. X only needs the scale, while Y goes through the
        // interface's own conversion, using a rectangle of no size as a point.
        var h = new Vector2(centre.X * scale, ui.CanvasToScreen(new Rect(0, centre.Y, 0, 0)).Y);
        Rect track, fill;
        if (across)
        {
            float y = r.Y + (r.Height - thickness) * 0.5f;
            track = new Rect(r.X, y, r.Width, thickness);
            // Held at zero so that a handle left of the track gives no negative width. The other
            // direction fills from the handle down to the bottom edge.
            fill = new Rect(r.X, y, MathF.Max(0f, h.X - r.X), thickness);
        }
        else
        {
            float x = r.X + (r.Width - thickness) * 0.5f;
            track = new Rect(x, r.Y, thickness, r.Height);
            fill = new Rect(x, h.Y, thickness, MathF.Max(0f, r.YMax - h.Y));
        }
        Raylib.DrawRectangleRounded(ToRectangle(track), 1f, 8, ToRaylib(s.TrackColor, alpha));
        // A fill of half a pixel or less is skipped, as at the slider's lowest value.
        if (fill.Width > 0.5f && fill.Height > 0.5f) Raylib.DrawRectangleRounded(ToRectangle(fill), 1f, 8, ToRaylib(s.FillColor, alpha));
        float radius = handle * 0.5f;
        Raylib.DrawCircleV(h, radius + 1f, new RaylibColor((byte)0, (byte)0, (byte)0, (byte)(70 * alpha)));
        Raylib.DrawCircleV(h, radius, ToRaylib(s.HandleColor, alpha));
        if (ui.Selected == s && ui.FocusVisible)
        {
            Raylib.DrawRing(h, radius + 2f * scale, radius + 2f * scale + MathF.Max(2f, 3f * scale), 0f, 360f, 32, ToRaylib(new RuntimeColor(1f, 0.85f, 0.3f)));
        }
    }

    /// <summary>
    /// Turns a radius in pixels into raylib's share of half the shorter side. For 200 by 40, radius
    /// 10 gives 0.5, and 20 or more gives 1, fully round ends. Callers turn away empty rectangles
    /// first, as a zero side would divide by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) => Math.Clamp(radius / (MathF.Min(r.Width, r.Height) * 0.5f), 0f, 1f);

    /// <summary>
    /// More segments for larger corners, within limits: radius 6 gives 4, radius 20 gives 10,
    /// radius 40 gives 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    internal static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RaylibColor ToRaylib(RuntimeColor c, float alphaScale = 1f)
    {
        // NaN and both infinities become 0, other values are held to 0 to 1 before scaling, so the
        // cast to a byte can't overflow.
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
        return new RaylibColor(B(c.R), B(c.G), B(c.B), B(c.A * alphaScale));
    }

    public void Dispose()
    {
        // Frees only the caches this renderer made. The font came in through the constructor and
        // is left to its owner.
        _ready.Dispose();
        _scaled.Dispose();
        _pictures.Dispose();
    }
}
