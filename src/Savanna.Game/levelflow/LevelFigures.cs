namespace Savanna.Game.levelflow;

/// <summary>How one level went: the figures of its debrief, and what the hunter's log adds up.</summary>
public sealed class LevelFigures
{
    /// <summary>Bullets fired.</summary>
    public int Shots;

    /// <summary>Bullets that struck an animal.</summary>
    public int Hits;

    /// <summary>Hits whose bullet struck a head.</summary>
    public int HeadHits;

    /// <summary>Hits that struck the body only.</summary>
    public int BodyHits;

    /// <summary>Animals hurt but still alive when the level ended.</summary>
    public int Wounded;

    /// <summary>Animals killed.</summary>
    public int Kills;

    /// <summary>Distance of the longest kill, metres; 0 without a kill.</summary>
    public float LongestKill;

    /// <summary>Shop number of the gun that made the longest kill; -1 without one.</summary>
    public int LongestKillGun = -1;

    /// <summary>Game seconds from the start of the countdown to the end of the level.</summary>
    public float Seconds;

    /// <summary>Coins the level paid.</summary>
    public int Coins;

    /// <summary>The level was won.</summary>
    public bool Completed;

    /// <summary>The level came to an end (won or lost), rather than being left half way.</summary>
    public bool Ended;

    /// <summary>Hits over shots, 0 to 1; 0 when nothing was fired.</summary>
    public float Accuracy => Shots > 0 ? Math.Min(1f, Hits / (float)Shots) : 0f;
}
