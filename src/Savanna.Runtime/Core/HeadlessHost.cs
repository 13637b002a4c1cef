namespace Savanna.Runtime;

/// <summary>Runs a runtime without a window at a fixed frame length; every test drives the game through one.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameRuntime runtime, float frameDelta = 1f / 60f)
    {
        Runtime = runtime;
        FrameDelta = frameDelta;
    }

    public HeadlessHost(RuntimeOptions? options = null, float frameDelta = 1f / 60f)
        : this(new GameRuntime(options), frameDelta)
    {
    }

    public GameRuntime Runtime { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameDelta { get; set; }

    /// <summary>What the frames show; none by default.</summary>
    public IFramePresenter? Presenter { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.RunFrame(FrameDelta, Presenter);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(FrameDelta, Presenter);
    }

    /// <summary>Runs as many frames as fill <paramref name="seconds"/> of real time (rounded to the nearest frame).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameDelta));

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameDelta, Presenter);
        }
        return condition();
    }
}
