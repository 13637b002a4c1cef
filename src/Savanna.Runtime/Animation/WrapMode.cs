namespace Savanna.Runtime.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once and stops; the pose stays at the last keys.</summary>
    Once,

    /// <summary>Starts over from the beginning, for ever.</summary>
    Loop,

    /// <summary>Holds the last pose and keeps playing; its time keeps growing.</summary>
    ClampForever,
}
