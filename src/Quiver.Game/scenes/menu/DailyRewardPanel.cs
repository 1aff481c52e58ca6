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
    public const float Slot = 128, SlotHeight = 156, Gap = 14, ClaimWidth = 200, ClaimHeight = 70;

    /// <summary>Coins the claim made on slot i pays: the day number after the claim, so slot 6 pays day 0's amount.</summary>
    public static int SlotAmount(int slot) => DailyReward.Amounts[(slot + 1) % DailyReward.Amounts.Length];

    public static GameObject Build(MenuScene.Parts parts)
    {
        var menu = parts.Menu;
        var daily = parts.Daily;
        var panel = MenuScene.FullPanel(parts.Canvas, "DailyRewardPanel", new Color(0.02f, 0.04f, 0.1f, 0.62f));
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
        // The claim button hangs below the slot it stands on: its pivot is its own top edge plus a gap,
        // so moving it to a slot's position puts it under that slot.
        var claim = UIKit.Button(row, DailyReward.ClaimText, ButtonColor.Green, UIKit.Center, new Vector2(ClaimWidth, ClaimHeight), Vector2.Zero, daily.GetReward, 21, "ClaimButton");
        var rt = claim.GetComponent<RectTransform>()!;
        rt.pivot = new Vector2(0.5f, 1f + (SlotHeight / 2 + 14) / ClaimHeight);
        rt.anchoredPosition = daily.DayButton[0].rectTransform.anchoredPosition;
        daily.rewardButton = claim;
        daily.displayText = claim.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        daily.displayText.wrap = false; // one line, shrunk to fit, for both the label and the countdown
        daily.Flare = glow;
        // The glow follows the claim button, behind it.
        glow.gameObject.AddComponent<Widgets.FollowRect>().target = rt;
        return panel.gameObject;
    }
}
