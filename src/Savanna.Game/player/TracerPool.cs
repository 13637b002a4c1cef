using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.player;

/// <summary>
/// Faded stretches of tracer kept for the next ones, one stack for each tracer template: a bullet in
/// flight leaves a stretch every physics step, and making and removing an object that often would
/// allocate every frame. One pool per scene, on an object of its own, made when a bullet first asks.
/// </summary>
public sealed class TracerPool : Behaviour
{
    public const string ObjectName = "Tracer Pool";

    private readonly Dictionary<Template, Stack<TracerFade>> _idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stretches waiting to be used again, of every template.</summary>
    public int Idle
    {
        get
        {
            int n = 0;
            foreach (var (_, stack) in _idle) n += stack.Count;
            return n;
        }
    }

    /// <summary>The scene's pool, made the first time it is asked for.</summary>
    public static TracerPool Of(GameRuntime runtime)
    {
        if (runtime.FindObject(ObjectName) is { } obj && obj.Find<TracerPool>() is { } pool) return pool;
        return runtime.CreateObject(ObjectName).Add<TracerPool>();
    }

    /// <summary>
    /// A stretch of the template at <paramref name="position"/>: a faded one shown again, or a fresh one.
    /// A template that does not fade its lines is not pooled; its stretches are removed after
    /// <paramref name="fallbackLifetime"/> seconds, as before.
    /// </summary>
    public SceneObject Take(Template template, Vector3 position, float fallbackLifetime)
    {
        if (_idle.TryGetValue(template, out var stack) && stack.TryPop(out var fade) && Live(fade))
        {
            fade.Owner.Position = position;
            fade.Owner.SetActive(true);
            return fade.Owner;
        }
        var tracer = Spawn(template, position, Quaternion.Identity);
        if (tracer.Find<TracerFade>() is { } own)
        {
            own.Pool = this;
            own.Template = template;
        }
        else
        {
            Destroy(tracer, fallbackLifetime);
        }
        return tracer;
    }

    /// <summary>Hides a faded stretch until it is needed again.</summary>
    internal void Retire(TracerFade fade)
    {
        if (fade.Template is not { } template) return;
        fade.Owner.SetActive(false);
        if (!_idle.TryGetValue(template, out var stack)) _idle[template] = stack = new Stack<TracerFade>();
        stack.Push(fade);
    }
}
