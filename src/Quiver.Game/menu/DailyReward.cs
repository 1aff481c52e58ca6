using System.Globalization;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Menu;

/// <summary>
/// The daily reward: a claim pays coins by its place in a seven-claim cycle, then a wait runs before the
/// next. The claim time (local wall-clock ticks, kept as decimal text) and the place in the cycle are stored.
/// </summary>
public sealed class DailyReward : Behaviour
{
    /// <summary>Length of the wait after a claim, in seconds.</summary>
    public int secondsToWait = 10;
    public bool canGetReward = true;
    public Button? rewardButton;
    public Text? displayText;
    /// <summary>The day slots, slot 0 first.</summary>
    public List<Image> DayButton = new();
    public ulong lastRewarded;
    public ulong difference;
    public ulong milisec;
    public float milisecToWait;
    public float secondsLeft;
    public Sprite? Achieced;
    public Sprite? NotAchieved;
    public GameObject? RewardPanel;
    public Image? Flare;
    public Sprite? AvailableSprite;
    public Sprite? NtAvailaableSprite;
    public Image? MenurewardBtn;
    public GameObject? MnebtnFlare;

    public const string ClaimText = "CLAIM REWARD";

    /// <summary>Coins paid for each day number of the cycle.</summary>
    public static readonly int[] Amounts = { 50, 70, 90, 110, 130, 150, 200 };

    /// <summary>The local wall clock in ticks; tests put their own clock here.</summary>
    internal static Func<ulong> Clock = LocalTicks;

    private static ulong LocalTicks() => (ulong)DateTime.Now.Ticks;

    // The countdown text is rebuilt only when the shown figures change.
    private long shownCountdown = -1;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.LastRewarded)) RewardPanel?.SetActive(true);
        lastRewarded = ReadLastRewarded();
        if (CanGetReward())
        {
            canGetReward = true;
            RewardPanel?.SetActive(true);
        }
        else canGetReward = false;
        UpdateDay();
    }

    /// <summary>
    /// The stored claim time. Text that is not an unsigned decimal number (the store answers "" for a key
    /// kept as an integer) reads as 0, like no claim at all; the stored text is left for the next claim to replace.
    /// </summary>
    internal static ulong ReadLastRewarded() =>
        ulong.TryParse(PlayerPrefs.GetString(PrefKeys.LastRewarded, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : 0UL;

    protected override void Update()
    {
        canGetReward = CanGetReward();
        if (canGetReward)
        {
            if (displayText != null) displayText.text = ClaimText;
            if (rewardButton != null) rewardButton.interactable = true;
            if (Flare != null) Flare.enabled = true;
            shownCountdown = -1;
        }
        else
        {
            if (rewardButton != null) rewardButton.interactable = false;
            if (Flare != null) Flare.enabled = false;
            if (displayText != null)
            {
                var (h, m, s) = Countdown(secondsLeft);
                long key = ((long)h * 100 + m) * 100 + s;
                if (key != shownCountdown)
                {
                    displayText.text = CountdownText(secondsLeft);
                    shownCountdown = key;
                }
            }
        }
    }

    /// <summary>The claim button: pays the next day of the cycle when the wait is over.</summary>
    public void GetReward()
    {
        if (!canGetReward) return;
        lastRewarded = Clock();
        PlayerPrefs.SetString(PrefKeys.LastRewarded, lastRewarded.ToString(CultureInfo.InvariantCulture));
        // A stored day past the cycle rolls over like day 6; adding one to the largest number would wrap to the smallest.
        int day = Math.Min(PlayerPrefs.GetInt(PrefKeys.Day), 6) + 1;
        PlayerPrefs.SetInt(PrefKeys.Day, day);
        if (PlayerPrefs.GetInt(PrefKeys.Day) >= 7) PlayerPrefs.SetInt(PrefKeys.Day, 0);
        Reward(PlayerPrefs.GetInt(PrefKeys.Day));
        canGetReward = false;
        UpdateDay();
        Debug.Log("We got our 'Daily' Reward!");
    }

    /// <summary>True once the wait since the last claim is over; refreshes the working values.</summary>
    internal bool CanGetReward()
    {
        difference = unchecked(Clock() - lastRewarded);
        milisec = difference / 10000UL;
        milisecToWait = unchecked(secondsToWait * 1000);
        secondsLeft = (milisecToWait - milisec) / 1000f;
        return secondsLeft < 0f;
    }

    internal void Reward(int day)
    {
        if (day >= 0 && day < Amounts.Length)
        {
            currency.Instance.increaseCoins(Amounts[day]);
            Art.UIKit.PlayUi(Art.GameSounds.DailyReward);
        }
        Debug.Log("given rewarded :" + day.ToString(CultureInfo.InvariantCulture));
        UpdateDay();
    }

    /// <summary>Puts the claim button on the next slot, marks the claimed slots and sets the menu's reward button.</summary>
    internal void UpdateDay()
    {
        int day = PlayerPrefs.GetInt(PrefKeys.Day);
        // A stored day outside the slots leaves the button where it is rather than stopping half done.
        if (rewardButton != null && day >= 0 && day < DayButton.Count)
        {
            var from = DayButton[day].rectTransform;
            var to = rewardButton.GetComponent<RectTransform>();
            if (to != null) to.anchoredPosition = from.anchoredPosition;
        }
        for (int i = 0; i < DayButton.Count; i++)
            DayButton[i].sprite = i < day ? Achieced : NotAchieved;
        if (canGetReward)
        {
            if (MenurewardBtn != null) MenurewardBtn.sprite = AvailableSprite;
            MnebtnFlare?.SetActive(true);
        }
        else
        {
            if (MenurewardBtn != null) MenurewardBtn.sprite = NtAvailaableSprite;
            MnebtnFlare?.SetActive(false);
        }
    }

    /// <summary>Hours, minutes and rounded seconds of a wait (seconds round half away from zero, so 59.5 shows as 60).</summary>
    internal static (int h, int m, int s) Countdown(float secondsLeft)
    {
        int h = (int)secondsLeft / 3600;
        float r = secondsLeft - h * 3600;
        int m = (int)r / 60;
        float s = r % 60f;
        return (h, m, (int)MathF.Round(s, MidpointRounding.AwayFromZero));
    }

    /// <summary>The countdown as "01h 02m 05s".</summary>
    public static string CountdownText(float secondsLeft)
    {
        var (h, m, s) = Countdown(secondsLeft);
        var inv = CultureInfo.InvariantCulture;
        return h.ToString("00", inv) + "h " + m.ToString("00", inv) + "m " + s.ToString("00", inv) + "s";
    }

    internal static void ResetStatics() => Clock = LocalTicks;
}
