using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;

namespace Savanna.Game.Tests.effects;

/// <summary>
/// A runtime for the cosmetic behaviours, stepped at a millisecond a frame (a call scheduled from a
/// scheduled call starts its delay at the frame it runs in, so short frames keep the drift small), with
/// a level manager standing still (switched off, so the level does not run) whose player is at the origin.
/// </summary>
internal sealed class EffectsFixture
{
    public const float Frame = 0.001f;

    public EffectsFixture()
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 5 });
        GameSession.Begin(Runtime);
        Host = new HeadlessHost(Runtime, Frame);
        using (Runtime.Building())
        {
            Player = Runtime.CreateObject("Player");
            var manager = Runtime.CreateObject("GameManager").Add<GAmeManager>();
            manager.Player = Player;
            manager.Enabled = false;
        }
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SceneObject Player { get; }

    /// <summary>An object at a position carrying a new behaviour of type T, set up before its creation hooks run.</summary>
    public T Make<T>(Vector3 position = default, Action<T>? setUp = null, string name = "effect") where T : Behaviour, new()
    {
        using (Runtime.Building())
        {
            var obj = Runtime.CreateObject(name);
            obj.Position = position;
            var b = obj.Add<T>();
            setUp?.Invoke(b);
            return b;
        }
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);
}
