using System.Globalization;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Shop;

/// <summary>
/// One shop page: shows one item of its list (name, price, stat bars) with exactly one of Buy, Select or
/// Selected, buys with the coin wallet and stores ownership and selection by list position. The bow,
/// arrow and archer pages are this design with their own keys and records.
/// </summary>
public abstract class ShopPage : Behaviour
{
    /// <summary>Stat bar whose fill shows the item's strength.</summary>
    public Image? Force;
    public Text? PriceText;
    public Text? NameText;
    /// <summary>Animation player of the page's buy panel (holds the "OK" state).</summary>
    public Animation? BuyPanelAnim;
    /// <summary>Position of the item now shown; every operation acts on it.</summary>
    public int GunIndex;
    public GameObject? BuyButton;
    public GameObject? SelectButton;
    public GameObject? SelectedButton;

    /// <summary>Stored key of the item in use.</summary>
    protected abstract string SelectionKey { get; }
    /// <summary>Stored key of item i's ownership is this prefix followed by i.</summary>
    protected abstract string OwnershipPrefix { get; }
    protected abstract int ItemCount { get; }
    protected abstract string ItemName(int index);
    protected abstract int ItemPrice(int index);
    protected abstract int ItemForce(int index);
    /// <summary>Stat bars beyond strength (the bow's range).</summary>
    protected virtual void ShowMoreStats(int index) { }
    protected abstract void Register();

    // Ownership keys made once per item, so refreshing the buttons builds no text.
    private string[] ownershipKeys = Array.Empty<string>();

    /// <summary>The price of the item shown, for the page's content (the price turns red when it is out of reach).</summary>
    public int ShownPrice => GunIndex >= 0 && GunIndex < ItemCount ? ItemPrice(GunIndex) : 0;

    protected override void Awake()
    {
        Register();
        PlayerPrefs.SetInt(OwnershipPrefix + "0", 1);
        UpdateSpec(PlayerPrefs.GetInt(SelectionKey, 0));
    }

    /// <summary>Shows item <paramref name="index"/>; called at start and by the page's carousel as it begins to move.</summary>
    public void UpdateSpec(int index)
    {
        int count = ItemCount;
        if (count <= 0) return;
        // Limited exactly as the carousel limits its page, so a stored selection beyond the list (a shorter
        // catalogue, a damaged store) shows the item the carousel stands on rather than a blank page.
        index = Math.Clamp(index, 0, count - 1);
        GunIndex = index;
        string name = ItemName(index);
        if (NameText != null && NameText.text != name) NameText.text = name;
        if (PriceText != null) PriceText.text = ItemPrice(index).ToString(CultureInfo.InvariantCulture);
        if (Force != null) Force.fillAmount = ItemForce(index) / 1000f;
        ShowMoreStats(index);
        UnlockGun();
    }

    /// <summary>Refreshes the three buttons for the item shown from what is stored now.</summary>
    public void UnlockGun()
    {
        int owned = PlayerPrefs.GetInt(OwnershipKey(GunIndex), 0);
        int selected = PlayerPrefs.GetInt(SelectionKey, 0);
        if (owned == 1 && selected != GunIndex) Show(false, true, false);
        else if (owned == 1) Show(false, false, true);
        else if (owned == 0) Show(true, false, false);
    }

    /// <summary>Puts the item shown in use.</summary>
    public void SelectGun()
    {
        PlayerPrefs.SetInt(SelectionKey, GunIndex);
        UnlockGun();
    }

    /// <summary>Buys the item shown when the balance covers its price; it is then owned, not yet in use.</summary>
    public void Buy()
    {
        if (ItemCount <= 0) return;
        int price = ItemPrice(GunIndex);
        if (currency.Instance.coins >= price)
        {
            currency.Instance.reduceCoins(price);
            PlayerPrefs.SetInt(OwnershipKey(GunIndex), 1);
            UnlockGun();
            Art.UIKit.PlayUi(Art.GameSounds.Purchase);
        }
        else
        {
            Debug.Log("not enough price of " + price.ToString(CultureInfo.InvariantCulture));
            Art.UIKit.PlayUi(Art.GameSounds.NotEnough);
            PlayerPrefs.SetInt(OwnershipKey(GunIndex), 0);
        }
    }

    /// <summary>Plays the buy panel's "OK" state.</summary>
    public void ok() => BuyPanelAnim?.Play("OK");

    private void Show(bool buy, bool select, bool selected)
    {
        BuyButton?.SetActive(buy);
        SelectButton?.SetActive(select);
        SelectedButton?.SetActive(selected);
    }

    /// <summary>The stored key of item <paramref name="index"/>'s ownership, for the page's content.</summary>
    public string OwnershipKeyOf(int index) => OwnershipKey(index);
    public string SelectionKeyName => SelectionKey;

    private string OwnershipKey(int index)
    {
        if ((uint)index >= (uint)ownershipKeys.Length)
        {
            if (index < 0) return OwnershipPrefix + index.ToString(CultureInfo.InvariantCulture);
            var grown = new string[Math.Max(index + 1, ItemCount)];
            Array.Copy(ownershipKeys, grown, ownershipKeys.Length);
            ownershipKeys = grown;
        }
        return ownershipKeys[index] ??= OwnershipPrefix + index.ToString(CultureInfo.InvariantCulture);
    }
}
