namespace Savanna.Runtime.Rendering;

/// <summary>One immediate-mode texture draw of the GUI pass, in screen pixels (origin top left).</summary>
public readonly record struct GuiDraw(Rect ScreenRect, Texture2D Texture, Color Tint);

/// <summary>
/// The immediate-mode draws recorded by behaviours' GUI hooks this frame. The renderer draws them over
/// the world and the interface, in the order recorded.
/// </summary>
public sealed class GuiPass
{
    private readonly List<GuiDraw> _draws = new();

    /// <summary>The tint of the next draws; opaque white at the start of every pass.</summary>
    public Color Color { get; set; } = Runtime.Color.White;

    public IReadOnlyList<GuiDraw> Draws => _draws;

    /// <summary>While a full-screen card covers the game (a full-screen ad), the game's draws are dropped.</summary>
    public bool Covered { get; set; }

    internal void Begin()
    {
        _draws.Clear();
        Color = Runtime.Color.White;
    }

    /// <summary>Draws a texture into a screen rectangle (pixels, origin top left) with the current <see cref="Color"/>.</summary>
    public void DrawTexture(Rect screenRect, Texture2D? texture)
    {
        if (texture is null || Covered) return;
        _draws.Add(new GuiDraw(screenRect, texture, Color));
    }
}
