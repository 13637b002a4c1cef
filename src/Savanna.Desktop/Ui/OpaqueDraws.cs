using Raylib_cs;

namespace Savanna.Desktop.Ui;

/// <summary>
/// Blending off for the interface's draws that cover their pixels fully (a black surround, an opaque
/// picture): the software rasterizer pays for blending on every pixel, even where the colour drawn is
/// opaque and blending gives back that very colour. Each change of state flushes the batch, so runs of
/// opaque draws share one change, and every blended draw asks for blending back first.
/// </summary>
internal sealed class OpaqueDraws
{
    /// <summary>Whether blending is off now.</summary>
    public bool Off { get; private set; }

    /// <summary>Changes of state this frame (each one a flush of the batch).</summary>
    public int Switches { get; private set; }

    public void BeginFrame() => Switches = 0;

    /// <summary>Blending off for what follows, until <see cref="Blended"/>.</summary>
    public void Opaque()
    {
        if (Off) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Off = true;
        Switches++;
    }

    /// <summary>Blending on again for what follows.</summary>
    public void Blended()
    {
        if (!Off) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Off = false;
        Switches++;
    }
}
