using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.wildlife;

/// <summary>
/// The level's score keeper: every death adds the animal's score, multiplied by the distance of the
/// shot. Shows the score, the best distance and, for a few seconds after a score, the kind of shot.
/// </summary>
public class ScoreManager : Behaviour
{
    /// <summary>The text that shows the score; its size and colour are the look of the line.</summary>
    public Text? skin;
    public int Score;
    public float BestDistance;
    public float lastestDistance;
    public float timeTemp;
    public bool showdistance;
    public int scorePlus;
    public string hitType = "";

    /// <summary>Game seconds the kind of the last shot stays on screen.</summary>
    public const float ShowSeconds = 3f;

    private static readonly string[] HitTypes = { "Body shot", "Head shot", "Arm shot", "Leg shot", "Ass shot" };

    protected override void Started()
    {
        Score = 0;
        BestDistance = 0f;
        Refresh();
    }

    /// <summary>The distance multiplier of a shot: 1, then 2 beyond 500, 5 beyond 1000 and 10 beyond 1500.</summary>
    public static int DistanceMultiplier(float distance)
    {
        int multiplier = 1;
        if (distance > 500f) multiplier = 2;
        if (distance > 1000f) multiplier = 5;
        if (distance > 1500f) multiplier = 10;
        return multiplier;
    }

    /// <summary>Adds a kill's score: <paramref name="score"/> × the distance multiplier × (a tenth of the distance, whole, plus one).</summary>
    public void AddScore(int score, float distance, int suffix)
    {
        int multiplier = DistanceMultiplier(distance);
        if (suffix >= 0 && suffix < HitTypes.Length) hitType = HitTypes[suffix];
        scorePlus = multiplier * score * ((int)(distance * 0.1f) + 1);
        Score += scorePlus;
        lastestDistance = distance;
        if (BestDistance < distance) BestDistance = distance;
        showdistance = true;
        timeTemp = Clock.GameTime;
        Refresh();
    }

    protected override void Frame()
    {
        if (showdistance && Clock.GameTime >= timeTemp + ShowSeconds)
        {
            showdistance = false;
            Refresh();
        }
    }

    /// <summary>The line the score keeper shows now.</summary>
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        string line = string.Format(c, "Score {0}   Best distance {1:0} m", Score, BestDistance);
        if (showdistance && hitType.Length > 0) line += string.Format(c, "   {0} +{1} at {2:0} m", hitType, scorePlus, lastestDistance);
        return line;
    }

    // The text changes only with the score, so nothing is built on a quiet frame.
    private void Refresh()
    {
        if (skin is not null) skin.Content = Line();
    }
}
