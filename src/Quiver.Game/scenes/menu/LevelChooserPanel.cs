using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Data;
using Quiver.Progress;
using Quiver.Menu;

namespace Quiver.Scenes.Menu;

/// <summary>The level chooser: 21 level buttons in a 7 × 3 grid with their numbers, locks on the closed ones and a mark on the bonus levels.</summary>
internal static class LevelChooserPanel
{
    public const int Columns = 7, Rows = 3;
    public const float Tile = 118, Gap = 22;

    public static GameObject Build(MenuScene.Parts parts)
    {
        var levels = parts.Levels;
        var panel = MenuScene.FullPanel(parts.Canvas, "LevelSelectionPanel");
        var p = panel.transform;
        MenuScene.Title(p, "SELECT LEVEL", UIKit.Top, new Vector2(0, -104), 50, "LevelTitle").color = UIKit.Gold;

        float w = Columns * Tile + (Columns - 1) * Gap, h = Rows * Tile + (Rows - 1) * Gap;
        var board = UIKit.Panel(p, UIKit.Center, new Vector2(w + 64, h + 64), new Vector2(0, -40), name: "LevelBoard").transform;
        var grid = UIKit.Group(board, "LevelGrid", UIKit.Center, new Vector2(w, h)).transform;
        levels.UnlockSprite = GameSprites.Button(ButtonColor.Blue);
        levels.LockSprite = GameSprites.Button(ButtonColor.Grey);
        for (int i = 0; i < Columns * Rows; i++)
        {
            int level = i + 1, col = i % Columns, row = i / Columns;
            var at = new Vector2(-w / 2 + Tile / 2 + col * (Tile + Gap), h / 2 - Tile / 2 - row * (Tile + Gap));
            var button = UIKit.Button(grid, "", ButtonColor.Blue, UIKit.Center, new Vector2(Tile, Tile), at, () => levels.Level(level), 44, "Level" + MenuScene.Num(level));
            var number = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
            number.text = MenuScene.Num(level);
            number.fontSize = 48;
            levels.levelButton.Add(button);
            levels.levelNoText.Add(number);
            if (StageLevels.IsBonus(level))
                UIKit.Image(button.transform, GameSprites.Icon(IconKind.Gift), UIKit.TopRight, new Vector2(30, 30), new Vector2(-8, -8), UIKit.Gold, "BonusMark");
            var lockIcon = UIKit.Image(button.transform, GameSprites.Lock, UIKit.Center, new Vector2(54, 54), new Vector2(0, 4), null, "LevelLock");
            lockIcon.gameObject.SetActive(false);
            // the best grade won here, under the number
            var starRow = button.gameObject.AddComponent<LevelStars>();
            starRow.level = level;
            starRow.earned = GameSprites.Star;
            starRow.empty = GameSprites.StarEmpty;
            starRow.stars = new Image[3];
            for (int k = 0; k < 3; k++)
                starRow.stars[k] = UIKit.Image(button.transform, GameSprites.Star, UIKit.Bottom, new Vector2(26, 26), new Vector2((k - 1) * 27, 8), null, "Star" + (k + 1));
            var mark = button.gameObject.AddComponent<LockMark>();
            mark.button = button;
            mark.locked = lockIcon.gameObject;
        }
        UIKit.Label(p, "Bonus levels (gift) are always won", 20, UIKit.Bottom, new Vector2(600, 30), new Vector2(0, 64), Color.white.WithAlpha(0.8f), name: "BonusHint").fontStyle = FontStyle.Normal;
        return panel.gameObject;
    }
}
