using System.Numerics;
using Savanna.Game.player;

namespace Savanna.Game.options;

/// <summary>Where the shots and the lions report what the player should see or hear: the hit marker and the captions.</summary>
public static class ShotCues
{
    public const string Roar = "LION ROARS";
    public const string Snarl = "LION SNARLS";
    public const string Hit = "HIT";
    public const string Kill = "HIT \u2014 KILL";
    public const string Miss = "MISS";

    /// <summary>A bullet of the player's wounded (or killed) an animal.</summary>
    public static void Struck(AS_Bullet bullet, bool killed)
    {
        bullet.StruckAnimal = true;
        HitMarker.Instance?.Struck(killed);
        SoundCaptions.Instance?.Show(CaptionEdge.Shot, killed ? Kill : Hit);
    }

    /// <summary>A bullet was spent without striking an animal.</summary>
    public static void Missed() => SoundCaptions.Instance?.Show(CaptionEdge.Shot, Miss, weak: true);

    /// <summary>A lion roared or snarled at <paramref name="position"/>.</summary>
    public static void Lion(bool roar, Vector3 position) => SoundCaptions.Instance?.Heard(roar ? Roar : Snarl, position);
}
