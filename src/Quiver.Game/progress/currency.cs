using Quiver.Engine;

namespace Quiver.Progress;

/// <summary>
/// The coin wallet. Every change is written through to the store at once, so whichever wallet is
/// registered always agrees with the saved balance.
/// </summary>
public sealed class currency : Behaviour
{
    private static currency? instance;

    /// <summary>
    /// The wallet in use. A scene that has no wallet of its own (a stage started straight from the first
    /// scene) gets one on first use, so a hit is never credited to nowhere.
    /// </summary>
    public static currency Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("currency");
                var wallet = go.AddComponent<currency>();
                // During a scene build Awake waits for the whole scene, so register and load here already.
                instance = wallet;
                wallet.coins = PlayerPrefs.GetInt(PrefKeys.Coins, 0);
            }
            return instance;
        }
    }

    /// <summary>The balance in memory; the key "coins" always holds the same value.</summary>
    public int coins;

    protected override void Awake()
    {
        instance = this;
        coins = PlayerPrefs.GetInt(PrefKeys.Coins, 0);
    }

    // Plain 32-bit arithmetic: the balance wraps rather than saturating.
    public void increaseCoins(int ammount)
    {
        coins = unchecked(coins + ammount);
        PlayerPrefs.SetInt(PrefKeys.Coins, coins);
        Record.PlayStats.NoteCoinsEarned(ammount);
    }

    public void reduceCoins(int ammount)
    {
        coins = unchecked(coins - ammount);
        PlayerPrefs.SetInt(PrefKeys.Coins, coins);
        Record.PlayStats.NoteCoinsSpent(ammount);
    }

    internal static void ResetStatics() => instance = null;
}
