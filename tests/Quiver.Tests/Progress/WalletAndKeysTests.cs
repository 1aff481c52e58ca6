/*
 * Checks the spelling of the ownership keys and that the wallet's balance and the stored "coins"
 * value move together. The wallet tests store a balance before creating the component, because it
 * takes its starting coins from there, and afterwards read PlayerPrefs directly to see what was
 * written.
 */
using Quiver.Engine;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Progress;

public class WalletAndKeysTests
{
    /// <summary>
    /// The index is appended without padding. Saved games are looked up by these exact strings, so
    /// a changed spelling would lose track of bows already owned.
    /// </summary>
    [Theory]
    [InlineData(0, "UNLOCK0")]
    [InlineData(10, "UNLOCK10")]
    public void Bow_ownership_keys_use_plain_decimal(int index, string key) => Assert.Equal(key, PrefKeys.Unlock(index));

    [Fact]
    public void Item_keys_follow_their_prefixes()
    {
        Assert.Equal("ARROWUNLOCK12", PrefKeys.ArrowUnlock(12));
        Assert.Equal("ARCHERUNLOCK3", PrefKeys.ArcherUnlock(3));
    }

    /// <summary>
    /// Needs a live TestHost, with any starting balance stored beforehand. The newest wallet
    /// becomes currency.Instance.
    /// </summary>
    private static currency NewWallet()
    {
        var go = new GameObject("Wallet");
        return go.AddComponent<currency>();
    }

    [Fact]
    public void Wallet_starts_from_the_stored_balance_and_writes_every_change_through()
    {
        using var host = new TestHost(prefsJson: null);
        PlayerPrefs.SetInt("coins", 100);
        var w = NewWallet();
        Assert.Same(w, currency.Instance);
        Assert.Equal(100, w.coins);
        // Spends the exact balance, so zero must be stored as a real value.
        w.reduceCoins(100);
        Assert.Equal(0, PlayerPrefs.GetInt("coins"));
        w.increaseCoins(50);
        Assert.Equal(50, PlayerPrefs.GetInt("coins"));

        var later = NewWallet(); // a new scene's wallet takes over with the same balance
        Assert.Same(later, currency.Instance);
        Assert.Equal(50, later.coins);
    }

    [Fact]
    public void Balance_wraps_as_a_signed_32_bit_number()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("coins", int.MaxValue);
        var w = NewWallet();
        // One past the largest integer becomes the smallest, with no clamping or exception, and
        // the wrapped number is also what gets stored.
        w.increaseCoins(1);
        Assert.Equal(int.MinValue, w.coins);
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_scene_without_a_wallet_still_credits_the_stored_balance()
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("coins", 12);
        // No wallet was added here, yet Instance must still be usable and start from the stored
        // 12, giving 15.
        currency.Instance.increaseCoins(3);
        Assert.Equal(15, PlayerPrefs.GetInt("coins"));
    }
}
