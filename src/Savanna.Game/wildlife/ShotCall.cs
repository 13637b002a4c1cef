using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.wildlife;

/// <summary>
/// Calls the last scoring shot out in large letters ("Head shot  152 m") at the top of the screen, on a
/// layer of its own over the level's panels, so the winning shot is read even as the complete panel comes
/// up. It follows the score keeper and stays for <see cref="ShowSeconds"/> of real time, as slow motion
/// and the stop after a kill would otherwise hold it for long.
/// </summary>
public class ShotCall : Behaviour
{
    public ScoreManager? Score;

    /// <summary>The text that shows the call.</summary>
    public Text? Call;

    /// <summary>Real seconds a call stays up.</summary>
    public const float ShowSeconds = 3f;

    private float _seenTime = float.NaN;
    private float _shownAt = float.NegativeInfinity;

    protected override void Started()
    {
        if (Call is not null) Call.Enabled = false;
    }

    protected override void LateFrame()
    {
        var score = Score;
        var call = Call;
        if (score is null || call is null) return;
        if (score.showdistance && score.hitType.Length > 0 && score.timeTemp != _seenTime)
        {
            _seenTime = score.timeTemp;
            _shownAt = Clock.RealTime;
            call.Content = Format(score.hitType, score.lastestDistance);
            call.Enabled = true;
        }
        else if (call.Enabled && Clock.RealTime >= _shownAt + ShowSeconds)
        {
            call.Enabled = false;
        }
    }

    /// <summary>A call as shown: the kind of shot, then the distance in whole metres.</summary>
    public static string Format(string hitType, float metres) =>
        string.Format(CultureInfo.InvariantCulture, "{0}  {1:0} m", hitType, metres);
}
