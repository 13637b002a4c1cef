using System.Globalization;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.levelflow;

/// <summary>The figures of a level on its complete or lost panel, and the button that watches the kill again.</summary>
public sealed class DebriefCard : Behaviour
{
    public Text? Shots;
    public Text? Hits;
    public Text? Accuracy;
    public Text? HeadAndBody;
    public Text? Wounded;
    public Text? LongestKill;
    public Text? TimeUsed;
    public Text? Coins;

    /// <summary>"watch the shot"; shown when the level kept a kill.</summary>
    public SceneObject? WatchButton;

    /// <summary>Fills the texts from <paramref name="f"/>.</summary>
    public void Show(LevelFigures f, bool replay)
    {
        Put(Shots, Dec(f.Shots));
        Put(Hits, Dec(f.Hits));
        Put(Accuracy, Percent(f.Accuracy));
        Put(HeadAndBody, Dec(f.HeadHits) + " / " + Dec(f.BodyHits));
        Put(Wounded, Dec(f.Wounded));
        Put(LongestKill, f.Kills > 0 ? Metres(f.LongestKill) : "-");
        Put(TimeUsed, Duration(f.Seconds));
        Put(Coins, Dec(f.Coins));
        if (SceneObject.Live(WatchButton)) WatchButton!.SetActive(replay);
    }

    public static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Percent(float share) => Dec((int)MathF.Round(share * 100f)) + "%";

    public static string Metres(float m) => Dec((int)MathF.Round(m)) + " M";

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Duration(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Round(seconds));
        return Dec(s / 60) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static void Put(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
