namespace Savanna.Game.ads;

/// <summary>The four ad units of a format, best first.</summary>
public enum AdTier
{
    Custom,
    High,
    Medium,
    Low,
}

public static class AdTiers
{
    /// <summary>Every tier in priority order.</summary>
    public static readonly AdTier[] All = { AdTier.Custom, AdTier.High, AdTier.Medium, AdTier.Low };

    /// <summary>The tier's word in the log lines.</summary>
    public static string Word(this AdTier tier) => tier switch
    {
        AdTier.Custom => "Custom",
        AdTier.High => "High",
        AdTier.Medium => "Medium",
        _ => "Low",
    };

    /// <summary>The tier a banner tries after this one fails; Low wraps round to Custom.</summary>
    public static AdTier Next(this AdTier tier) => tier == AdTier.Low ? AdTier.Custom : tier + 1;

    /// <summary>A number as the log writes it.</summary>
    public static string Num(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
