namespace Savanna.Runtime.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From nothing at <see cref="Environment.FogStart"/> to full at <see cref="Environment.FogEnd"/>.</summary>
    Linear,

    /// <summary>Visibility falls as e^(−density × distance).</summary>
    Exponential,

    /// <summary>Visibility falls as e^(−(density × distance)²): clear nearby, thick far away.</summary>
    ExponentialSquared,
}

/// <summary>Sky, fog and ambient light of the scene being drawn.</summary>
public sealed class Environment
{
    public Color SkyTop { get; set; } = new(0.32f, 0.55f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.93f);
    public Color Ambient { get; set; } = new(0.42f, 0.42f, 0.45f);
    public Color FogColor { get; set; } = new(0.78f, 0.84f, 0.9f);

    /// <summary>Distance in metres where fog starts.</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>Distance in metres where fog hides everything.</summary>
    public float FogEnd { get; set; } = 900f;

    public bool FogEnabled { get; set; } = true;

    /// <summary>Linear by default.</summary>
    public FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>Density of exponential fog, per metre; 0.004 by default.</summary>
    public float FogDensity { get; set; } = 0.004f;
}

/// <summary>
/// What the renderer reads each frame: the cameras in creation order, lights, mesh renderers, lines and
/// outline highlights and view windows of live objects, and the environment. Behaviours register themselves here.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> CameraList = new();
    internal readonly List<Light> LightList = new();
    internal readonly List<MeshRenderer> RendererList = new();
    internal readonly List<LineRenderer> LineList = new();
    internal readonly List<OutlineHighlight> HighlightList = new();
    internal readonly List<ViewWindow> WindowList = new();

    /// <summary>Every camera of the scene, enabled or not, in the order they were created.</summary>
    public IReadOnlyList<Camera> Cameras => CameraList;

    public IReadOnlyList<Light> Lights => LightList;

    public IReadOnlyList<MeshRenderer> Renderers => RendererList;

    public IReadOnlyList<LineRenderer> Lines => LineList;

    public IReadOnlyList<OutlineHighlight> Highlights => HighlightList;

    /// <summary>Pictures over the world that leave it only a window of the screen, shown or not.</summary>
    public IReadOnlyList<ViewWindow> Windows => WindowList;

    public Environment Environment { get; } = new();

    /// <summary>Bumped whenever a static renderer is added or removed, so merged scenery can be rebuilt.</summary>
    public int StaticVersion { get; internal set; }
}
