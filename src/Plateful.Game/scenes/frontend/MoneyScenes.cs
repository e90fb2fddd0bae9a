using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes.Frontend;

/// <summary>The second menu group: "Menu-vx" with its four buttons, the career map, the shop and the coin packs.
/// All are 3D screens: their buttons are objects with colliders, found by a ray cast and told apart by name.</summary>
public static partial class FrontendScenes
{
    /// <summary>The shop's upgrades: the game's one table of them.</summary>
    public static IReadOnlyList<Upgrade> Upgrades => ShopUpgrades.All;

    /// <summary>The coin packs: object name, coins, picture. The coins are fixed by the name; the packs are free.</summary>
    static readonly (string Name, int Coins, string Art)[] Packs =
    {
        ("coinPack-1", 250, "menu/coins_small"), ("coinPack-2", 600, "menu/coins_medium"), ("coinPack-3", 1500, "menu/coins_large"),
    };

    static readonly Color Board = new(0.23f, 0.14f, 0.08f, 0.75f);

    /// <summary>Where the title stands on a money screen: left of the middle, leaving room for the coin balance.</summary>
    const float TitleBesideCoins = -1.6f;

    /// <summary>Title and back arrow. The shop, the coin packs and the career map handle their back arrow
    /// themselves (<paramref name="backTo"/> null); "Menu-vx" gives its arrow a <see cref="BackButton"/>.</summary>
    static void TopBar(ScreenBuilder s, string title, string? backTo = null, float x = TitleBesideCoins)
    {
        s.Picture("TitleBoard", new Vector3(x, 4.5f, 1), 9.6f, 1.5f, null, Board);
        s.FittedText("Title", new Vector3(x, 4.5f, 0), title, 1.0f, 8.8f, 1.3f, ScreenBuilder.Paper);
        s.BackButton3D(backTo);
        // Without a back button of its own, the screen's controller handles the arrow; Escape goes back too.
        if (backTo == null) s.EscapeKey("Menu-vx");
    }

    /// <summary>A line of help at the bottom of a 3D screen, on a dark board.</summary>
    static void Hint(ScreenBuilder s, string text)
    {
        s.Picture("HintBoard", new Vector3(0, -4.6f, 1), 15f, 0.85f, null, Board);
        s.FittedText("Hint", new Vector3(0, -4.6f, 0), text, 0.42f, 14.2f, 0.7f, ScreenBuilder.Paper);
    }

    static string Dollars(int n) => "$" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Camera, backdrop, title, back arrow and the coin balance of a money screen; returns the balance text.</summary>
    static SceneObject MoneyScreen(ScreenBuilder s, string title, string? backTo = null)
    {
        s.Camera();
        s.Backdrop();
        TopBar(s, title, backTo);
        return s.CoinDisplay(new Vector3(5.4f, 4.5f, 0));
    }

    /// <summary>Card <paramref name="i"/> of a row of three (shop items, coin packs) with its picture; returns the
    /// card and its centre.</summary>
    static (SceneObject card, Vector3 at) RowCard(ScreenBuilder s, string name, int i, string art, float artWidth, float artHeight)
    {
        var at = new Vector3((i - 1) * 5.8f, -0.55f, 0);
        var card = s.Button3D(name, at, 4.6f, 5.75f, "menu/card");
        s.Picture("Picture", at + new Vector3(0, 1.0f, -0.1f), artWidth, artHeight, art, parent: card);
        return (card, at);
    }

    // ---------------------------------------------------------------- Menu-vx

    static void MoneyMenu(ScreenBuilder s)
    {
        var coins = MoneyScreen(s, Tr.T("Career & Shop"), "menu");
        var buttons = new (string Name, string Icon, string Label, string Hint)[]
        {
            ("Button-01", "menu/icon_freeplay", Tr.T("Free Play"), Tr.T("Cook as long as you like")),
            ("Button-02", "menu/icon_map", Tr.T("Career Map"), Tr.F("{0} burger levels", LevelTables.CareerMap.Count.ToString(CultureInfo.InvariantCulture))),
            ("Button-03", "menu/icon_shop", Tr.T("Shop"), Tr.T("Upgrades pay extra")),
            ("Button-04", "menu/icon_coins", Tr.T("Coin Packs"), Tr.T("Free coins")),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, icon, label, hint) = buttons[i];
            var at = new Vector3((i - 1.5f) * 4.6f, -0.5f, 0);
            var b = s.Button3D(name, at, 4.2f, 5.25f, "menu/card");
            s.Picture(name + "Icon", at + new Vector3(0, 0.75f, -0.1f), 2.6f, 2.6f, icon, parent: b);
            s.FittedText(name + "Label", at + new Vector3(0, -1.05f, -0.1f), label, 0.62f, 3.5f, 0.8f, ScreenBuilder.Ink, b, outline: false);
            s.FittedText(name + "Hint", at + new Vector3(0, -1.75f, -0.1f), hint, 0.34f, 3.4f, 0.5f, ScreenBuilder.Ink.WithAlpha(0.75f), b, outline: false);
        }
        var o = s.W.Create("MenuController");
        o.AddComponent<SoundPlayer>();
        o.AddComponent<MenuController>(m => { m.tapSfx = Sfx.Click; m.playerMoney = coins; });
        Ads(s, "Menu-vx", s.Loader());
    }

    // ---------------------------------------------------------------- shop

    static void Shop(ScreenBuilder s)
    {
        var coins = MoneyScreen(s, Tr.T("Shop: kitchen upgrades"));
        var items = new List<SceneObject>();
        for (int i = 0; i < Upgrades.Count; i++)
        {
            var u = Upgrades[i];
            var (item, at) = RowCard(s, Keys.ShopItem(u.Index), i, u.Picture, 1.9f, 2.375f);
            s.FittedText("Name", at + new Vector3(0, -0.65f, -0.1f), Tr.T(u.Name), 0.56f, 3.9f, 0.7f, ScreenBuilder.Ink, item, outline: false);
            s.FittedText("Bonus", at + new Vector3(0, -1.3f, -0.1f), Tr.F("+{0} on every order", Dollars(u.Bonus)), 0.36f, 3.9f, 0.5f,
                ScreenBuilder.Ink.WithAlpha(0.8f), item, outline: false);
            // The price in coins: the coin on the tag says what "$" counts here.
            var tagBoard = s.Picture(ShopItemProperties.TagMark, at + new Vector3(0, -2.2f, -0.1f), 2.5f, 1.05f, "menu/tag", parent: item);
            s.Picture("TagCoin", at + new Vector3(-0.62f, -2.2f, -0.15f), 0.55f, 0.55f, "ui/coin", parent: tagBoard);
            var tag = s.Text("PriceTag", at + new Vector3(0.3f, -2.2f, -0.2f), "", 0.55f, ScreenBuilder.Ink, tagBoard, outline: false);
            // Where the price was, once bought: a tick and the word, inside the card.
            var owned = s.Obj(ShopItemProperties.OwnedMark, at + new Vector3(0, -2.2f, -0.2f), item);
            s.Picture("OwnedTick", owned.Position + new Vector3(-1.1f, 0, 0), 0.75f, 0.75f, "ui/check", parent: owned);
            s.Text("OwnedText", owned.Position + new Vector3(0.4f, 0, -0.05f), Tr.T("Owned"), 0.6f, ShopItemProperties.OwnedInk, owned, outline: false);
            owned.SetActive(false);
            // Said for a moment when the player touches an item the coins do not reach.
            var dear = s.Text(ShopItemProperties.TooDearMark, at + new Vector3(0, 2.3f, -0.3f), Tr.T("Not enough coins"), 0.42f, ShopItemProperties.TooDearInk, item);
            dear.Object.SetActive(false);
            item.AddComponent<ShopItemProperties>(p => { p.itemIndex = u.Index; p.itemPrice = u.Price; p.priceTag = tag.Object; });
            items.Add(item);
        }
        Hint(s, Tr.T("Each upgrade adds its bonus to every paid order, in every kitchen."));
        var o = s.W.Create("ShopController");
        o.AddComponent<SoundPlayer>();
        o.AddComponent<ShopController>(c =>
        {
            c.coinsCheckout = Sfx.Cash;
            c.tapSfx = Sfx.Click;
            c.tooDearSfx = Sfx.Denied;
            c.playerMoney = coins;
            c.totalItemsForSale = items;
        });
        Ads(s, "Shop-vx", s.Loader());
    }

    // ---------------------------------------------------------------- coin packs

    static void CoinPacks(ScreenBuilder s)
    {
        var coins = MoneyScreen(s, Tr.T("Coin Packs"));
        for (int i = 0; i < Packs.Length; i++)
        {
            var (name, amount, art) = Packs[i];
            var (pack, at) = RowCard(s, name, i, art, 3.4f, 2.55f);
            var label = s.Text("PackName", at + new Vector3(0, -0.75f, -0.1f), "", 0.62f, ScreenBuilder.Ink, pack, outline: false);
            s.Picture("PriceBack", at + new Vector3(0, -1.95f, -0.1f), 3.5f, 1.08f, "menu/pill_green", parent: pack);
            var price = s.Text("PackPrice", at + new Vector3(0, -1.87f, -0.2f), "", 0.46f, Color.White, pack);
            pack.AddComponent<CoinpackProperties>(p =>
            {
                p.itemIndex = i + 1;
                p.itemPrice = 0;
                p.itemValue = amount;
                p.nameGo = label.Object;
                p.priceGo = price.Object;
            });
        }
        Hint(s, Tr.T("Packs are free: touch one to add its coins."));
        var o = s.W.Create("MoneyController");
        o.AddComponent<SoundPlayer>();
        o.AddComponent<MoneyController>(c => { c.coinsCheckout = Sfx.Cash; c.tapSfx = Sfx.Click; c.playerMoney = coins; });
        Ads(s, "BuyCoinPack-vx", s.Loader());
    }

    // ---------------------------------------------------------------- career map

    /// <summary>Level items per page of the career map.</summary>
    public const int ItemsPerPage = 8;
    public const float PageWidth = 20f;

    static void CareerMap(ScreenBuilder s)
    {
        s.Camera();
        s.Backdrop();
        TopBar(s, Tr.T("Career Map"), x: 0);   // no coin balance here: the title takes the middle
        var levels = LevelTables.CareerMap;
        int pages = Math.Max(1, (levels.Count + ItemsPerPage - 1) / ItemsPerPage);
        // The levels won, with their stars. A store from before levels kept their results has none: its progress
        // then marks the first levels, as it always did.
        int progress = SettingsStore.GetInt(Keys.UserLevelAdvance);
        bool kept = levels.Any(l => Level.LevelRecords.Won(l.Table, l.Number));
        int Won(Scenes.CareerLevel l) => kept ? Level.LevelRecords.Best(l.Table, l.Number).Stars : l.LevelId <= progress ? 1 : 0;
        var holder = s.Obj("MasterHolder", new Vector3(0, -0.95f, 0));
        var items = new List<SceneObject>();
        for (int page = 0; page < pages; page++)
        {
            var pageObj = s.Obj("Page" + (page + 1).ToString(CultureInfo.InvariantCulture), new Vector3(page * PageWidth, -0.95f, 0), holder);
            s.Picture("PageBoard", pageObj.Position + new Vector3(0, -0.3f, 1), 15.6f, 8.4f, "ui/panel", parent: pageObj);
            Vector3? previous = null;
            for (int k = 0; k < ItemsPerPage; k++)
            {
                int index = page * ItemsPerPage + k;
                if (index >= levels.Count) break;
                var level = levels[index];
                // Two rows of four, the lower row running back, so the trail snakes across the page.
                int row = k / 4, col = row == 0 ? k % 4 : 3 - k % 4;
                var at = pageObj.Position + new Vector3((col - 1.5f) * 3.6f, row == 0 ? 1.75f : -1.4f, 0);
                if (previous is { } from) Trail(s, from, at, pageObj);
                previous = at;
                items.Add(MapItem(s, level, index + 1, at, pageObj, Won(level), kept));
            }
            s.Text("PageNumber", pageObj.Position + new Vector3(0, -3.5f, -0.1f),
                Tr.F("Page {0} of {1}", (page + 1).ToString(CultureInfo.InvariantCulture), pages.ToString(CultureInfo.InvariantCulture)), 0.36f, ScreenBuilder.Ink, pageObj, outline: false);
        }
        var prev = s.Button3D("ArrowPrev", new Vector3(-8.9f, -0.45f, -1), 1.5f, 1.5f, "menu/arrow_prev");
        var next = s.Button3D("ArrowNext", new Vector3(8.9f, -0.45f, -1), 1.5f, 1.5f, "menu/arrow_next");
        var o = s.W.Create("CareerMapManager");
        o.AddComponent<SoundPlayer>();
        o.AddComponent<CareerMapManager>(m =>
        {
            m.masterHolder = holder;
            m.masterHolderX = holder.Position.X;
            m.totalButtonHolders = pages;
            m.transitionAmount = PageWidth;
            m.arrowPrev = prev;
            m.arrowNext = next;
            m.menuTap = Sfx.Click;
            m.levels = items;
            m.totalLevels = items.Count;
        });
        o.AddComponent<PageArrowLook>();
        Ads(s, "LevelSelection-vx", s.Loader());
    }

    /// <param name="stars">The level's best stars, 0 when not won.</param>
    /// <param name="starred">Whether the store keeps stars (else a won level shows only that it was won).</param>
    static SceneObject MapItem(ScreenBuilder s, Scenes.CareerLevel level, int number, Vector3 at, SceneObject page, int stars, bool starred)
    {
        var item = s.Button3D("Level-" + number.ToString(CultureInfo.InvariantCulture), at, 2.1f, 2.1f, "menu/map_node", parent: page);
        item.Tag = CareerMapManager.LevelItemTag;
        var label = s.FittedText("Number", at + new Vector3(0, 0.05f, -0.1f), number.ToString(CultureInfo.InvariantCulture), 0.85f, 1.25f, 1f, ScreenBuilder.Ink, item, outline: false);
        s.FittedText("Goal", at + new Vector3(0, -1.25f, -0.1f), Tr.F("Goal {0}", Dollars(level.Goal)), 0.34f, 2.1f, 0.5f, ScreenBuilder.Ink, item, outline: false);
        if (stars > 0)
        {
            // Won: its stars in an arc over the badge (gold as earned, hollow for the rest).
            var done = s.Obj("Done", at, item);
            int shown = starred ? 3 : 1;
            for (int i = 0; i < shown; i++)
            {
                float x = (i - (shown - 1) / 2f) * 0.55f;
                s.Picture("Star" + (i + 1).ToString(CultureInfo.InvariantCulture), at + new Vector3(x, 1.05f - MathF.Abs(x) * 0.25f, -0.2f), 0.52f, 0.52f,
                    i < stars ? "ui/star" : "ui/star_empty", parent: done);
            }
        }
        item.AddComponent<CareerLevelSetup>(c => { c.Set(level); c.label = label.Object; });
        return item;
    }

    /// <summary>Dots from one level to the next, between the badges; the turn from one row to the other runs
    /// beside them, clear of the goal texts.</summary>
    static void Trail(ScreenBuilder s, Vector3 from, Vector3 to, SceneObject page)
    {
        var side = MathF.Abs(from.X - to.X) < 0.01f ? new Vector3(1.3f, 0, 0) : Vector3.Zero;
        foreach (float t in new[] { 0.32f, 0.5f, 0.68f })
            s.Picture("TrailDot", Vector3.Lerp(from, to, t) + side + new Vector3(0, 0, 0.5f), 0.3f, 0.3f, "menu/dot", parent: page);
    }
}

/// <summary>The career map's arrows are dimmed where they can page no further (the first page's back arrow, the
/// last page's forward arrow); they stay in place and touching them still does nothing.</summary>
public sealed class PageArrowLook : Script
{
    static readonly Color Lit = Color.White, Dimmed = new(0.8f, 0.8f, 0.8f, 0.4f);

    protected override void LateUpdate()
    {
        var map = Object.GetComponent<CareerMapManager>();
        if (map == null) return;
        Show(map.arrowPrev, map.currentHolderIndex >= 2);
        Show(map.arrowNext, map.currentHolderIndex < map.totalButtonHolders);
    }

    static void Show(SceneObject? arrow, bool canPage)
    {
        if (arrow?.GetComponent<Renderer>()?.Material is { } m) m.Color = canPage ? Lit : Dimmed;
    }
}
