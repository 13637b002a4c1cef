/*
 * Drives the gun shop from button presses. Paging moves CurrentGun, while buying and selecting
 * write to the progress store; each of these then calls CheckGunStatus, which rebuilds the price
 * label and buttons from what is stored. Ownership, selection and the coin balance are read from
 * the store every time, so a handler must write its change before it refreshes the display.
 */
using System.Globalization;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// The gun shop on the menu's gun panel: pages through the eight guns with their models and attribute
/// cards, shows each one's price or state, buys the shown gun with coins and selects it for play. Gun 0
/// is always owned.
/// </summary>
public class GunHandler : Behaviour
{
    public const string UnlockedText = "Unlocked";
    public const string SelectedText = "Selected";

    public SceneObject?[] Guns = Array.Empty<SceneObject?>();
    public SceneObject?[] GunAttributepnl = Array.Empty<SceneObject?>();
    public int CurrentGun;

    private static readonly GameStatic<int> LastPrice = new(0);

    /// <summary>Price paid in the last purchase.</summary>
    public static int gunPrice
    {
        get => LastPrice.Value;
        set => LastPrice.Value = value;
    }

    public SceneObject? Buy;
    public SceneObject? Select;
    public SceneObject? Nocashpnl;
    public SceneObject? gun;
    public Button? Slct;
    public int[] Prices = Array.Empty<int>();
    public Text? Price;
    public Text? Coins;

    /// <summary>Number of guns the shop pages through.</summary>
    public const int GunCount = 8;

    /// <summary>
    /// Sets only labels and buttons. Models and cards are switched in Page, which hides just the
    /// pair at CurrentGun, so any other pair already showing stays visible.
    /// </summary>
    protected override void Started()
    {
        CheckGunStatus();
        GetCoins();
    }

    /// <summary>True when the player owns gun <paramref name="index"/>: bought, or gun 0.</summary>
    public static bool Owns(int index) => index == 0 || _PlayerPref.GetGunLockState(index) == 1;

    public void CheckGunStatus()
    {
        bool locked = !Owns(CurrentGun);
        Show(Buy, locked);
        Show(Select, !locked);
        // Written first as a price or the unlocked text; the selected gun's label then replaces it
        // below, so this order matters.
        if (Price is not null) Price.Content = locked ? Dec(PriceOf(CurrentGun)) : UnlockedText;
        if (_PlayerPref.GetSelectedGun() == CurrentGun)
        {
            if (Slct is not null) Slct.Interactable = false;
            if (Price is not null) Price.Content = SelectedText;
        }
        else if (Slct is not null)
        {
            Slct.Interactable = true;
        }
    }

    public void GetCoins()
    {
        if (Coins is not null) Coins.Content = Dec(_PlayerPref.GetCoins());
    }

    public void NextGun() => Page(+1);

    public void PreviousGun() => Page(-1);

    public void Buybtn()
    {
        Click();
        int coins = _PlayerPref.GetCoins();
        int price = PriceOf(CurrentGun);
        // A balance equal to the price is enough: 500 coins buy a gun priced 500 and leave 0.
        if (coins < price)
        {
            // The notice takes the place of the gun object until NoCashOk swaps them back; nothing
            // has been stored by this point.
            Show(Nocashpnl, true);
            Show(gun, false);
            return;
        }
        gunPrice = price;
        Runtime.Store.SetInt(_PlayerPref.TotalCoinsKey, coins - gunPrice);
        GetCoins();
        _PlayerPref.SetUnLockGun(CurrentGun);
        CheckGunStatus();
    }

    public void SelectGun()
    {
        Click();
        _PlayerPref.SetSelectedGun(CurrentGun);
        CheckGunStatus();
    }

    public void NoCashOk()
    {
        Click();
        Show(Nocashpnl, false);
        Show(gun, true);
    }

    private void Page(int step)
    {
        Click();
        // The old card and model are hidden before CurrentGun moves, because afterwards their
        // index is lost.
        Show(At(GunAttributepnl, CurrentGun), false);
        Show(At(Guns, CurrentGun), false);
        CurrentGun += step;
        // Paging wraps at both ends: from gun 7 a step of +1 gives 8, which becomes 0, and from
        // gun 0 a step of -1 becomes 7.
        if (CurrentGun > GunCount - 1) CurrentGun = 0;
        if (CurrentGun < 0) CurrentGun = GunCount - 1;
        CheckGunStatus();
        Show(At(Guns, CurrentGun), true);
        Show(At(GunAttributepnl, CurrentGun), true);
    }

    /// <summary>
    /// An index without an entry in Prices costs 0 instead of throwing.
    /// </summary>
    private int PriceOf(int index) => index >= 0 && index < Prices.Length ? Prices[index] : 0;

    private static void Click()
    {
        if (Live(SoundHandler.SoundInstance)) SoundHandler.SoundInstance!.PlayButtonSound();
    }

    private static void Show(SceneObject? obj, bool on)
    {
        if (SceneObject.Live(obj)) obj!.SetActive(on);
    }

    /// <summary>
    /// Gives null for a slot the list lacks, which Show then skips, so the lists may be shorter
    /// than GunCount.
    /// </summary>
    private static SceneObject? At(SceneObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
