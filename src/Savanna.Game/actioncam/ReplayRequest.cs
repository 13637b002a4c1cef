using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>Which kept shot the replay scene plays, and where its back button leads.</summary>
public static class ReplayRequest
{
    /// <summary>Build index of the replay scene.</summary>
    public const int Scene = 5;

    /// <summary>Name of the replay scene.</summary>
    public const string SceneName = "Replay";

    private static readonly GameStatic<int> Wanted = new(0);
    private static readonly GameStatic<bool> FromTrophies = new(false);

    /// <summary>The number of the replay to play; 0 for none.</summary>
    public static int Id
    {
        get => Wanted.Value;
        set => Wanted.Value = value;
    }

    /// <summary>The menu should open on its Trophies page when the player comes back from a replay.</summary>
    public static bool OpenTrophies
    {
        get => FromTrophies.Value;
        set => FromTrophies.Value = value;
    }

    /// <summary>Loads the replay scene for replay <paramref name="id"/>.</summary>
    public static void Watch(GameRuntime runtime, int id)
    {
        if (id <= 0) return;
        Id = id;
        OpenTrophies = true;
        // A level ends with game time stopped; the replay runs on real time but its scene's waits do not.
        runtime.Clock.TimeScale = 1f;
        runtime.Scenes.Load(Scene);
    }
}
