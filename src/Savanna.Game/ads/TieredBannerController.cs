using Savanna.Runtime;
using Savanna.Runtime.Services;

namespace Savanna.Game.ads;

/// <summary>
/// What the top banner and the medium rectangle share: one tier loads at a time, Custom first, and a
/// failed tier hands over to the next (Low wraps round to Custom) at once. Each tier keeps its own view
/// slot and show flag; destroying a view leaves the flag alone. The lines and the few rules that differ
/// come from the format.
/// </summary>
public abstract class TieredBannerController : Behaviour
{
    /// <summary>The tier's ad unit identifier.</summary>
    private protected abstract string UnitId(AdTier tier);

    /// <summary>The tier's view slot.</summary>
    private protected abstract ref IBannerView? View(AdTier tier);

    /// <summary>The tier's show flag.</summary>
    private protected abstract ref bool Flag(AdTier tier);

    private protected abstract AdSize ViewSize();

    private protected abstract AdPosition ViewPosition { get; }

    /// <summary>The name of the tier's view in the log lines ("Custom Banner view", "High Merc Banner view").</summary>
    private protected abstract string ViewName(AdTier tier);

    private protected abstract string LoadingLine(AdTier tier);

    private protected abstract string ShowingLine(AdTier tier);

    private protected abstract string HidingLine(AdTier tier);

    /// <summary>What a tier does once its view has loaded, after its flag is set.</summary>
    private protected abstract void Loaded(AdTier tier);

    /// <summary>The one of a format's four slots (unit, view or flag) that belongs to the tier.</summary>
    private protected static ref T Slot<T>(AdTier tier, ref T custom, ref T high, ref T medium, ref T low)
    {
        switch (tier)
        {
            case AdTier.Custom: return ref custom;
            case AdTier.High: return ref high;
            case AdTier.Medium: return ref medium;
            default: return ref low;
        }
    }

    /// <summary>True while the Medium or the Low slot holds a view: the format has fallen to its lowest units.</summary>
    public bool HoldsLowerTierView => View(AdTier.Medium) is not null || View(AdTier.Low) is not null;

    /// <summary>True once the tier has loaded, until its load fails.</summary>
    public bool IsFlagged(AdTier tier) => Flag(tier);

    /// <summary>The tier's view, or null.</summary>
    public IBannerView? ViewOf(AdTier tier) => View(tier);

    /// <summary>
    /// Loads a tier. Custom keeps its view and loads into it again; the others always start with a new
    /// view, destroying the old one first.
    /// </summary>
    private protected void Load(AdTier tier)
    {
        if (tier != AdTier.Custom && View(tier) is not null) Destroy(tier);
        if (View(tier) is null)
        {
            View(tier) = Runtime.Services.Ads.CreateBannerView(UnitId(tier), ViewSize(), ViewPosition);
            Listen(tier);
            Log.Info(ViewName(tier) + " created.");
        }
        var request = new AdRequest();
        if (LoadingLine(tier) is { Length: > 0 } line) Log.Info(line);
        View(tier)!.LoadAd(request);
    }

    private protected void Show(AdTier tier)
    {
        if (View(tier) is not { } view) return;
        Log.Info(ShowingLine(tier));
        view.Show();
    }

    private protected void Hide(AdTier tier)
    {
        if (View(tier) is not { } view) return;
        Log.Info(HidingLine(tier));
        view.Hide();
    }

    private protected void Destroy(AdTier tier)
    {
        if (View(tier) is not { } view) return;
        view.Destroy();
        Log.Info("Destroying " + ViewName(tier) + ".");
        View(tier) = null;
    }

    /// <summary>Hides every view there is, Custom to Low.</summary>
    private protected void HideAll()
    {
        foreach (var tier in AdTiers.All) Hide(tier);
    }

    /// <summary>The first tier whose flag is set, or null.</summary>
    private protected AdTier? FirstFlagged()
    {
        foreach (var tier in AdTiers.All)
        {
            if (Flag(tier)) return tier;
        }
        return null;
    }

    private protected void Listen(AdTier tier)
    {
        if (View(tier) is not { } view) return;
        string name = ViewName(tier);
        view.Loaded += () =>
        {
            if (!Exists) return;
            Flag(tier) = true;
            Loaded(tier);
            Log.Info(name + " loaded an ad with response : " + view.GetResponseInfo());
        };
        view.LoadFailed += error =>
        {
            if (!Exists) return;
            Flag(tier) = false;
            Load(tier.Next());
            Log.Error(name + " failed to load an ad with error : " + error);
        };
        view.Paid += value => Log.Info(name + " paid " + AdTiers.Num(value.ValueMicros) + " " + value.CurrencyCode + ".");
        view.ImpressionRecorded += () => Log.Info(name + " recorded an impression.");
        view.Clicked += () => Log.Info(name + " was clicked.");
        view.FullScreenContentOpened += () => Log.Info(name + " full screen content opened.");
        view.FullScreenContentClosed += () => Log.Info(name + " full screen content closed.");
    }
}
