using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Menu;

namespace Quiver.Scenes.Menu;

/// <summary>
/// The daily-reward panel: a row of seven day slots, each labelled with the coins its claim pays, the
/// claim button that moves to the slot of the next claim with its glow, and the countdown on the button.
/// </summary>
internal static class DailyRewardPanel
{
    public const float Slot = 128, SlotHeight = 156, Gap = 14, ClaimWidth = 280, ClaimHeight = 74;

    /// <summary>Coins the claim made on slot i pays: the day number after the claim, so slot 6 pays day 0's amount.</summary>
    public static int SlotAmount(int slot) => DailyReward.Amounts[(slot + 1) % DailyReward.Amounts.Length];

    public static GameObject Build(MenuScene.Parts parts)
    {
        var menu = parts.Menu;
        var daily = parts.Daily;
        var panel = MenuScene.FullPanel(parts.Canvas, "DailyRewardPanel", new Color(0.02f, 0.04f, 0.1f, 0.62f));
        panel.gameObject.AddComponent<Quiver.Widgets.ModalDialog>();
        float rowWidth = 7 * Slot + 6 * Gap;
        var card = UIKit.Panel(panel.transform, UIKit.Center, new Vector2(rowWidth + 80, 400), new Vector2(0, -10), name: "DailyCard").transform;
        // Whole at any interface scale; the header and the close button stick out above and to the right.
        Widgets.FitInOverlay.On(card.gameObject, new Vector2(rowWidth + 80 + 40, 400 + 100));
        var header = UIKit.Image(card, GameSprites.Button(ButtonColor.Orange), UIKit.Top, new Vector2(460, 84), new Vector2(0, 40), null, "Header");
        header.type = ImageType.Sliced;
        UIKit.Label(header.transform, "DAILY REWARD", 42, UIKit.Center, new Vector2(420, 64), new Vector2(0, 4), Color.white, name: "DailyTitle");
        UIKit.Label(card, "Come back every day for bigger rewards!", 24, UIKit.Top, new Vector2(700, 40), new Vector2(0, -60), UIKit.InkSoft, name: "DailyHint").fontStyle = FontStyle.Normal;
        UIKit.IconButton(card, IconKind.Close, ButtonColor.Red, UIKit.TopRight, 68, new Vector2(18, 18), menu.exit, "DailyCloseButton");

        var row = UIKit.Group(card, "DaySlots", UIKit.Center, new Vector2(rowWidth, SlotHeight + 120), new Vector2(0, -30)).transform;
        var glow = UIKit.Image(row, GameSprites.Glow, UIKit.Center, new Vector2(250, 160), Vector2.Zero, UIKit.Gold.WithAlpha(0.9f), "Flare");
        daily.Achieced = MenuSprites.ClaimedDay;
        daily.NotAchieved = GameSprites.DaySlot(DaySlotState.Normal);
        for (int i = 0; i < 7; i++)
        {
            var at = new Vector2(-rowWidth / 2 + Slot / 2 + i * (Slot + Gap), 40);
            var slot = UIKit.Image(row, daily.NotAchieved, UIKit.Center, new Vector2(Slot, SlotHeight), at, null, "Day" + MenuScene.Num(i + 1));
            slot.type = ImageType.Sliced;
            UIKit.Label(slot.transform, "DAY " + MenuScene.Num(i + 1), 24, UIKit.Top, new Vector2(Slot - 16, 34), new Vector2(0, -12), UIKit.Ink, name: "DayName");
            UIKit.Image(slot.transform, GameSprites.Coin, UIKit.Center, new Vector2(i == 6 ? 64 : 52, i == 6 ? 64 : 52), new Vector2(0, -4), null, "Coin");
            UIKit.Label(slot.transform, MenuScene.Num(SlotAmount(i)), 30, UIKit.Bottom, new Vector2(Slot - 16, 38), new Vector2(0, 14), UIKit.Ink, name: "Amount");
            daily.DayButton.Add(slot);
        }
        // The marker of the next claim's slot: a gold frame with its tag ("TODAY" once the claim is due,
        // "NEXT" while the wait runs). It is the button the daily reward moves from slot to slot; pressing
        // the slot itself claims too.
        var mark = UIKit.Image(row, MenuSprites.TodayFrame, UIKit.Center, new Vector2(Slot + 14, SlotHeight + 14), Vector2.Zero, null, "TodayMark");
        mark.type = ImageType.Sliced;
        mark.raycastTarget = true;
        var markButton = mark.gameObject.AddComponent<Button>();
        markButton.targetGraphic = mark;
        markButton.navigable = false; // the claim button under the row takes the keys
        markButton.onClick.AddListener(() => Claim(parts, daily));
        var tag = UIKit.Image(mark.transform, GameSprites.Rounded, UIKit.Top, new Vector2(96, 30), new Vector2(0, 16), Color.Hex("#B4520A"), "Tag");
        tag.type = ImageType.Sliced;
        var tagText = UIKit.Label(tag.transform, "TODAY", 18, UIKit.Center, new Vector2(90, 28), default, Color.white, name: "Text");
        var markState = mark.gameObject.AddComponent<Quiver.Menu.ClaimMark>();
        markState.daily = daily;
        markState.label = tagText;
        mark.rectTransform.anchoredPosition = daily.DayButton[0].rectTransform.anchoredPosition;
        daily.rewardButton = markButton;

        // The claim button, centred under the row; it takes presses exactly when the marker does.
        var claim = UIKit.Button(row, DailyReward.ClaimText, ButtonColor.Green, UIKit.Bottom, new Vector2(ClaimWidth, ClaimHeight), new Vector2(0, 4),
            () => Claim(parts, daily), 24, "ClaimButton");
        claim.gameObject.AddComponent<Quiver.Widgets.SameInteractable>().source = markButton;
        daily.displayText = claim.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        daily.displayText.wrap = false; // one line, shrunk to fit, for both the label and the countdown
        daily.Flare = glow;
        // The glow follows the marker, behind the slots.
        glow.gameObject.AddComponent<Widgets.FollowRect>().target = mark.rectTransform;
        return panel.gameObject;
    }

    /// <summary>A claim; when it pays, the coins fly from the claim button to the main menu's coin counter.</summary>
    private static void Claim(MenuScene.Parts parts, DailyReward daily)
    {
        int before = Quiver.Progress.currency.Instance.coins;
        daily.GetReward();
        if (Quiver.Progress.currency.Instance.coins <= before) return;
        var from = daily.displayText!.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var counter = parts.Menu.MenuPanel?.transform.Find("MenuCoins")?.gameObject.GetComponent<RectTransform>();
        if (counter != null) Quiver.Widgets.CoinFlight.Launch(parts.Canvas, from, counter, GameSprites.Coin);
    }
}
