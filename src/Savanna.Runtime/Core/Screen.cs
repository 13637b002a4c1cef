namespace Savanna.Runtime;

/// <summary>The size of the picture the game draws into, in pixels. The host keeps it current.</summary>
public sealed class Screen
{
    /// <summary>Width of the user interface's reference layout, in its own units.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>Height of the user interface's reference layout, in its own units.</summary>
    public const int ReferenceHeight = 720;

    public int Width { get; private set; } = ReferenceWidth;

    public int Height { get; private set; } = ReferenceHeight;

    public bool Fullscreen { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
