using System.Numerics;
using Quiver.Art;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Menu;
using Quiver.Shop;

namespace Quiver.Scenes.Menu;

/// <summary>
/// The shop panel of the menu scene: a background per page, three tabs (bows, arrows, archers) and on each
/// page a carousel of item cards, each with a slowly turning model of the item, beside the buy panel with
/// the item's name, stat bars, price and the Buy / Select / Selected buttons. The top strip is left free
/// for the menu's upper bar (coins and back).
/// </summary>
public static class ShopPanel
{
    /// <summary>Where the item models stand in the world: far below the ground, out of every camera's way.</summary>
    private static readonly Vector3 ModelYard = new(0f, -500f, 0f);

    /// <summary>
    /// The position in this array is the page number that a tab passes to InventoryMenu.Panel.
    /// </summary>
    private static readonly string[] TabTitles = { "BOWS", "ARROWS", "ARCHERS" };

    /// <summary>Builds the panel "InventoryPanel" under <paramref name="parent"/> (an overlay canvas) and returns its page switcher.</summary>
    public static InventoryMenu Build(Transform parent)
    {
        var panel = UIKit.Fill(parent, "InventoryPanel");
        var background = UIKit.Image(panel.transform, ShopArt.Background(0), UIKit.Center, Vector2.Zero, default, null, "BackGround");
        // The image is created with zero size, and stretching it is what makes it cover the panel.
        background.rectTransform.Stretch();
        background.raycastTarget = true; // the shop takes the pointer: nothing behind it reacts
        var inventory = panel.gameObject.AddComponent<InventoryMenu>();
        inventory.BackGround = background;
        for (int i = 0; i < 3; i++) inventory.BackGroundSprite.Add(ShopArt.Background(i));

        var pages = UIKit.Fill(panel.transform, "Pages");
        // The item count sets the number of cards and the fill callback copies the same catalogue
        // list into the page, so card i and list entry i are the same item. The last argument says
        // whether the buy panel leaves room for a second stat bar.
        inventory.BowPanel = BuildPage<GunSelection, BowScrollSnapRect>(pages.transform, "BowPanel", EquipmentCatalogue.Bows.Count,
            page => page.bows.AddRange(EquipmentCatalogue.Bows), i => EquipmentCatalogue.Bows[i].name, BowModel, true);
        inventory.ArrowPanel = BuildPage<ArrowSelection, ArrowScrollSnapRect>(pages.transform, "ArrowPanel", EquipmentCatalogue.Arrows.Count,
            page => page.Arrows.AddRange(EquipmentCatalogue.Arrows), i => EquipmentCatalogue.Arrows[i].name, ArrowModel, false);
        inventory.ArcherPanel = BuildPage<ArcherSelection, ArcherScrollSnapRect>(pages.transform, "ArcherPanel", EquipmentCatalogue.Archers.Count,
            page => page.Archers.AddRange(EquipmentCatalogue.Archers), i => EquipmentCatalogue.Archers[i].name, ArcherModel, false);

        BuildTabs(panel.transform, inventory);
        return inventory;
    }

    /// <summary>
    /// Must run after the three pages are built, because the strip takes their objects from the
    /// inventory here, and the null-forgiving marks would let a missing page through unnoticed.
    /// TabStrip receives pages and tab images as parallel arrays, so index i has to mean the same
    /// page in both.
    /// </summary>
    private static void BuildTabs(Transform panel, InventoryMenu inventory)
    {
        var row = UIKit.Group(panel, "Tabs", UIKit.Top, new Vector2(720, 70), new Vector2(0, -128));
        var strip = row.gameObject.AddComponent<TabStrip>();
        strip.on = GameSprites.Button(ButtonColor.Orange);
        strip.off = GameSprites.Button(ButtonColor.Blue);
        strip.pages = new[] { inventory.BowPanel!, inventory.ArrowPanel!, inventory.ArcherPanel! };
        strip.tabs = new Image[3];
        var icons = new[] { GameSprites.BowIcon, GameSprites.ArrowIcon, GameSprites.ArcherIcon };
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one i shared by all its lambdas, so without this copy every tab would
            // ask for page 3, one past the last.
            int page = i;
            var tab = UIKit.Button(row.transform, TabTitles[i], ButtonColor.Blue, UIKit.Center, new Vector2(230, 68),
                new Vector2((i - 1) * 240, 0), () => inventory.Panel(page), 28, "Tab" + i);
            var label = tab.GetComponentInChildren<Text>()!;
            label.rectTransform.Stretch(64, 10, 16, 2);
            UIKit.Image(tab.transform, icons[i], UIKit.Left, new Vector2(44, 44), new Vector2(18, 4), null, "Icon").preserveAspect = true;
            strip.tabs[i] = (Image)tab.targetGraphic!;
        }
    }

    /// <summary>
    /// Builds one shop page and returns its root object, which also carries the TPage component.
    /// The callbacks itemName and model are called at once for each card and are not kept. The
    /// page's text, bar, button and animation fields are filled in along the way, so the handlers
    /// and helper components wired here can rely on them later.
    /// </summary>
    private static GameObject BuildPage<TPage, TCarousel>(Transform parent, string name, int count, Action<TPage> fill,
        Func<int, string> itemName, Func<int, ModelView, ItemPreview, GameObject> model, bool withRange)
        where TPage : ShopPage, new() where TCarousel : ScrollSnapRectBase, new()
    {
        var root = UIKit.Fill(parent, name);
        var page = root.gameObject.AddComponent<TPage>();
        // The items go in before the card loop below, which asks the page for each item's
        // ownership key.
        fill(page);

        // Cards on the left.
        var cardSize = new Vector2(540, 440);
        var carousel = CarouselKit.Create<TCarousel>(root.transform, UIKit.Center, cardSize, new Vector2(-250, -64), "Carousel");
        for (int i = 0; i < count; i++)
        {
            var slot = CarouselKit.AddPage(carousel, "Card" + i);
            // The face is 500 × 430, a little smaller than its 540 × 440 page, which leaves a
            // margin between neighbouring cards.
            var card = UIKit.Panel(slot.transform, UIKit.Center, cardSize - new Vector2(40, 10), default, name: "Face");
            var stage = UIKit.Image(card.transform, ShopArt.Stage, UIKit.Top, new Vector2(460, 316), new Vector2(0, -18), null, "Stage");
            stage.type = ImageType.Sliced;
            var viewGo = UIKit.Group(stage.transform, "Preview", UIKit.Center, Vector2.Zero).gameObject;
            viewGo.GetComponent<RectTransform>()!.Stretch(6, 6, 6, 6);
            var view = viewGo.AddComponent<ModelView>();
            var turning = viewGo.AddComponent<ItemPreview>();
            turning.view = view;
            // Cards 0, 1 and 2 start at 20, 57 and 94.
            turning.angle = 20f + i * 37f; // cards side by side do not all face the same way
            // The view and the turning component must exist first: the model builder sets
            // distance, elevation and turning on them before it returns the object to draw.
            view.model = model(i, view, turning);
            var badge = stage.gameObject.AddComponent<OwnershipBadge>();
            badge.index = i;
            // Ownership has a key for each item, while the selection key is one per page, so the
            // badge also needs its index to tell whether its own item is the one in use.
            badge.ownershipKey = page.OwnershipKeyOf(i);
            badge.selectionKey = page.SelectionKeyName;
            badge.owned = Badge(stage.transform, "OWNED", ButtonColor.Green);
            badge.inUse = Badge(stage.transform, "IN USE", ButtonColor.Orange);
            UIKit.Label(card.transform, itemName(i), 30, UIKit.Bottom, new Vector2(440, 44), new Vector2(0, 46), UIKit.Ink, name: "CardName");
            UIKit.Label(card.transform, (i + 1) + " / " + count, 20, UIKit.Bottom, new Vector2(200, 28), new Vector2(0, 16), UIKit.InkSoft, name: "CardNumber");
        }
        CarouselKit.AddPageMarks(carousel, root.transform, UIKit.Center, new Vector2(-250, -312));
        // The arrows sit 300 to either side of the carousel's centre at x = -250, so at -550 and
        // 50. The right one fits between the card face, which ends at 0, and the buy panel, which
        // starts at 90.
        carousel.prevButton = UIKit.IconButton(root.transform, IconKind.Back, ButtonColor.Blue, UIKit.Center, 64, new Vector2(-250 - 300, -64), name: "PrevButton");
        carousel.nextButton = UIKit.IconButton(root.transform, IconKind.Forward, ButtonColor.Blue, UIKit.Center, 64, new Vector2(-250 + 300, -64), name: "NextButton");

        // The buy panel on the right.
        var buy = UIKit.Panel(root.transform, UIKit.Center, new Vector2(420, 440), new Vector2(300, -64), name: "BuyPanel");
        var b = buy.transform;
        page.NameText = UIKit.Label(b, "", 38, UIKit.Top, new Vector2(380, 56), new Vector2(0, -22), UIKit.Ink, name: "NameText");
        // A page with two bars starts higher to make room for the second; a page with one bar
        // starts lower.
        float y = withRange ? -92 : -120;
        page.Force = StatBar(b, "FORCE", ref y, ButtonColor.Red);
        // The type test adds the second bar, while withRange only moves the start, so the flag has
        // to be true for exactly the GunSelection page.
        if (page is GunSelection gun) gun.Range = StatBar(b, "RANGE", ref y, ButtonColor.Green);

        var priceRow = UIKit.Image(b, GameSprites.Rounded, UIKit.Bottom, new Vector2(240, 64), new Vector2(0, 124), UIKit.Ink.WithAlpha(0.9f), "PriceRow");
        priceRow.type = ImageType.Sliced;
        var coin = UIKit.Image(priceRow.transform, GameSprites.Coin, UIKit.Left, new Vector2(46, 46), new Vector2(14, 0), null, "Coin");
        page.PriceText = UIKit.Label(priceRow.transform, "", 36, UIKit.Center, new Vector2(160, 54), new Vector2(24, 0), Color.white, name: "PriceText");
        var tint = priceRow.gameObject.AddComponent<PriceTint>();
        tint.page = page;
        // The array takes the reference as it is now, so PriceText has to be assigned before this
        // line.
        tint.targets = new Graphic[] { page.PriceText };

        var size = new Vector2(280, 84);
        var at = new Vector2(0, 26);
        // Buy, Select and Selected share one size and position, so the page needs references to
        // all three in order to show just one. The purchase or selection runs first and ok()
        // follows it. Selected has no handler and no click sound, as it only reports a state.
        page.BuyButton = UIKit.Button(b, "BUY", ButtonColor.Green, UIKit.Bottom, size, at, () => { page.Buy(); page.ok(); }, 34, "BuyButton").gameObject;
        page.SelectButton = UIKit.Button(b, "SELECT", ButtonColor.Blue, UIKit.Bottom, size, at, () => { page.SelectGun(); page.ok(); }, 34, "SelectButton").gameObject;
        var selected = UIKit.Button(b, "SELECTED", ButtonColor.Orange, UIKit.Bottom, size, at, null, 30, "SelectedButton", clickSound: false);
        UIKit.Image(selected.transform, GameSprites.Check, UIKit.Left, new Vector2(40, 40), new Vector2(14, 4), null, "Tick");
        page.SelectedButton = selected.gameObject;

        var anim = buy.gameObject.AddComponent<Animation>();
        // The pop must not play merely because the panel appears; it waits for the page, which
        // gets the component below.
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip("OK", 0.32f, WrapMode.Once, static (go, t) =>
        {
            // A quick pop: up to 106 % and back, easing out.
            float s = 1f + 0.06f * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
            // Scale is 1 at t = 0, 1.06 at t = 0.5 and back to 1 at t = 1, so the panel ends at
            // its normal size. The clamp holds it there if t runs past the end.
            go.transform.localScale = new Vector3(s, s, 1f);
        }));
        page.BuyPanelAnim = anim;
        return root.gameObject;
    }

    /// <summary>
    /// Makes a hidden pill in the stage's top-left corner. Both badges of a card use the same spot,
    /// so OwnershipBadge, which receives them, should show one at a time. The object's name depends
    /// on the exact text "OWNED"; any other text gives "InUseBadge".
    /// </summary>
    private static GameObject Badge(Transform stage, string text, ButtonColor color)
    {
        var pill = UIKit.Image(stage, GameSprites.Button(color), UIKit.TopLeft, new Vector2(130, 40), new Vector2(12, -12), null, text == "OWNED" ? "OwnedBadge" : "InUseBadge");
        pill.type = ImageType.Sliced;
        var label = UIKit.Label(pill.transform, text, 20, UIKit.Center, Vector2.Zero, default, Color.white, name: "Text");
        label.rectTransform.Stretch(8, 6, 8, 2);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    /// <summary>
    /// Draws a label with an empty bar 32 below it and moves y down by 78 for the next one. On the
    /// bow page FORCE has its label at -92 and bar at -124, then RANGE follows at -170 and -202.
    /// The returned fill image is what the page adjusts to show a value.
    /// </summary>
    private static Image StatBar(Transform panel, string label, ref float y, ButtonColor color)
    {
        UIKit.Label(panel, label, 22, UIKit.Top, new Vector2(340, 30), new Vector2(0, y), UIKit.InkSoft, TextAnchor.MiddleLeft, label + "Label");
        var bar = UIKit.Bar(panel, UIKit.Top, new Vector2(340, 28), new Vector2(0, y - 32), 0f, color, label + "Bar");
        y -= 78;
        return bar.fill;
    }

    // ----- the models on the cards --------------------------------------------------------------

    private static GameObject Yard(ModelView view, string name)
    {
        // The roots all stand on the same point, which works because each stays inactive and is
        // drawn through its own card's view.
        var root = new GameObject(name);
        root.transform.position = ModelYard;
        // Switched off: only the card's view draws it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The right-hand rotation applies first: a quarter turn about Y, then a lean of 0.3 radians
    /// (about 17 degrees) about Z. The viewing distance grows with the bow's height, so short and
    /// tall bows look about equally large on their cards; a height of 1.5 gives 2.925.
    /// </summary>
    private static GameObject BowModel(int index, ModelView view, ItemPreview turning)
    {
        var root = Yard(view, "BowPreview" + index);
        var bow = EquipmentModels.BuildBow(index, root.transform);
        bow.Pose();
        // Side on to the viewer (limbs' curve and string in view), leaning a little.
        bow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        turning.swing = 55f;
        turning.speed = 30f;
        float h = EquipmentModels.BowLooks[index].height;
        view.distance = h * 1.95f;
        view.elevation = 8f;
        return root;
    }

    /// <summary>
    /// Unlike the bow, the arrow is turned about a tilted axis, so its rotation, its position and
    /// the turning axis all come from the same lean and must change together.
    /// </summary>
    private static GameObject ArrowModel(int index, ModelView view, ItemPreview turning)
    {
        var root = Yard(view, "ArrowPreview" + index);
        float length = EquipmentModels.ArrowLength(index);
        var arrow = EquipmentModels.BuildArrow(index, root.transform);
        // Centred on the root and lying across the view, tip raised.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        arrow.transform.localRotation = lean;
        // The model runs from its origin along +Z, so moving it back half its length along the
        // leaned shaft puts its middle on the root. The lean takes +Z to about (0.90, 0.43, 0), so
        // a length of 0.8 gives an offset of about (-0.36, -0.17, 0).
        arrow.transform.localPosition = Vector3.Transform(new Vector3(0f, 0f, -length / 2f), lean);
        // It rolls about its own shaft, so the fletching and head show from every side without the
        // arrow ever pointing at the viewer.
        turning.axis = Vector3.Transform(Vector3.UnitZ, lean);
        turning.speed = 60f;
        view.distance = length * 1.45f;
        view.elevation = 14f;
        return root;
    }

    /// <summary>
    /// Uses a fixed distance for every archer, unlike the bows and arrows, whose distance follows
    /// their size. The view aims 0.86 up so that it looks at the figure's body instead of its feet,
    /// and the turning component keeps its own default axis, swing and speed.
    /// </summary>
    private static GameObject ArcherModel(int index, ModelView view, ItemPreview turning)
    {
        var root = Yard(view, "ArcherPreview" + index);
        ArcherModels.Build(index, root.transform);
        view.lookAt = new Vector3(0f, 0.86f, 0f);
        view.distance = 4.2f;
        view.elevation = 6f;
        return root;
    }
}
