using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes.Art;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes.Frontend;

/// <summary>
/// The front end's scenes: the start-up scene, the main menu ("menu" and "MainScene"), kitchen selection, the five
/// level selections, and the second menu group ("Menu-vx", the career map, the shop and the coin packs).
/// </summary>
public static partial class FrontendScenes
{
    /// <summary>The scene the game opens with. No script names it: it moves on to "menu" by itself.</summary>
    public const string Startup = "Startup";

    /// <summary>
    /// The kitchens' scene names are written out here, while Register takes them from Kitchens.All.
    /// A new kitchen is therefore registered by itself but has to be added to this list by hand.
    /// </summary>
    public static readonly string[] Names =
    {
        Startup, "menu", "MainScene", "selection1",
        "selectionBurger", "selectionPizza", "selectionGrill", "selectionFryFood", "selectionCake",
        "Menu-vx", "LevelSelection-vx", "Shop-vx", "BuyCoinPack-vx",
    };

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Startup, w => StartupScreen(new ScreenBuilder(w)));
        scenes.Register("menu", w => MainMenu(new ScreenBuilder(w), "menu"));
        scenes.Register("MainScene", w => MainMenu(new ScreenBuilder(w), "MainScene"));
        scenes.Register("selection1", w => KitchenSelection(new ScreenBuilder(w)));
        // Every kitchen of the table whose game scene exists: the five, and any a kitchen file adds.
        foreach (var k in Kitchens.Every)
            if (scenes.IsRegistered(k.GameScene)) scenes.Register(k.SelectionScene, w => LevelSelection(new ScreenBuilder(w), k));
        scenes.Register("Menu-vx", w => MoneyMenu(new ScreenBuilder(w)));
        scenes.Register("LevelSelection-vx", w => CareerMap(new ScreenBuilder(w)));
        scenes.Register("Shop-vx", w => Shop(new ScreenBuilder(w)));
        scenes.Register("BuyCoinPack-vx", w => CoinPacks(new ScreenBuilder(w)));
    }

    /// <summary>What a front-end scene offers the ads code: the scene's name, its loading screen and its builder.</summary>
    public sealed record AdPlaces(string Scene, ScreenBuilder Screen, LoadSceneControl Loader);

    /// <summary>
    /// The place where the ads code adds a scene's banner group, the big ad panel (attached to
    /// <see cref="AdPlaces.Loader"/>, so scene changes wait for it) and, on the main menu, the more-games panel.
    /// Every front-end scene calls it last; the ads code (FrontendAdPanels.cs) fills it in.
    /// </summary>
    static partial void AddAdPanels(AdPlaces places);

    /// <summary>
    /// Bundles the arguments for the partial method. While that has no body, C# drops the call
    /// together with its argument, and no AdPlaces is created.
    /// </summary>
    static void Ads(ScreenBuilder s, string scene, LoadSceneControl loader) => AddAdPanels(new AdPlaces(scene, s, loader));

    // ---------------------------------------------------------------- start-up

    static void StartupScreen(ScreenBuilder s)
    {
        s.Camera();
        s.Backdrop();
        s.Picture("Logo", new Vector3(0, 0.9f, 2), 7.2f, 4.5f, "menu/logo");
        s.Text("Title", new Vector3(0, 4.0f, 1), Tr.T("Plateful"), 1.7f, ScreenBuilder.Gold);
        var spinner = s.Picture("Spinner", new Vector3(0, -3.3f, 1), 1.3f, 1.3f, "menu/spinner");
        spinner.AddComponent<Spin>(r => r.DegreesPerSecond = -240);
        s.Text("LoadingText", new Vector3(0, -4.5f, 1), Tr.T("Warming up the kitchen..."), 0.5f, ScreenBuilder.Paper);
        var loader = s.Loader();
        s.W.Create("LoadControl").AddComponent<LoadControl>(l => { l.delay = 2f; l.loadCtrl = loader; });
        Ads(s, Startup, loader);
    }

    // ---------------------------------------------------------------- main menu

    static void MainMenu(ScreenBuilder s, string scene)
    {
        s.Camera();
        s.Backdrop();
        s.Picture("Logo", new Vector3(0, 1.55f, 2), 6.2f, 3.9f, "menu/logo");
        s.Text("Title", new Vector3(0, 4.25f, 1), Tr.T("Plateful"), 1.5f, ScreenBuilder.Gold);

        var music = s.W.Create("MenuMusic");
        var player = music.AddComponent<SoundPlayer>(p => { p.Clip = MenuMusic.Clip; p.Loop = true; p.Volume = 0.6f; p.Category = SoundCategory.Music; });
        var main = s.W.Create("MainController").AddComponent<MainController>(m =>
        {
            m.SoundOn = ArtLibrary.Get("menu/round_music_on");
            m.SoundOff = ArtLibrary.Get("menu/round_music_off");
            m.bgSound = player;
        });
        var loader = s.Loader();
        var centre = new Vector2(0.5f, 0.5f);
        var play = s.UiButton("PlayButton", centre, new Vector2(0, 118), new Vector2(380, 110), "menu/pill_green", Tr.T("Play"), main.ToSelection, 58);
        play.AddComponent<Focusable>(f => f.Default = true);
        main.PlayButton = play;
        main.playBtnPos = play;
        s.UiButton("CareerShopButton", centre, new Vector2(0, 238), new Vector2(380, 96), "menu/pill_orange", Tr.T("Career & Shop"),
            () => loader.LoadScene("Menu-vx"), 40);
        s.UiIconButton("MusicSwitch", new Vector2(1, 0), new Vector2(-76, 72), 96, "menu/round_music_on", Tr.T("Music"), main.SoundSwitch, captionWidth: 126);
        s.UiIconButton("SettingsButton", new Vector2(1, 0), new Vector2(-206, 72), 96, "menu/round_settings", Tr.T("Settings"), () => SettingsScreen.Open(s.W), captionWidth: 126);
        var rate = s.UiIconButton("RateButton", new Vector2(0, 1), new Vector2(76, -96), 84, "menu/round_star", Tr.T("Rate us"), main.RateUs);
        main.RateUsPos = rate;
        s.UiIconButton("PrivacyButton", new Vector2(1, 1), new Vector2(-76, -96), 84, "menu/round_privacy", Tr.T("Privacy"), main.PrivactPolicy);
        // The music plays from the start; the switch stops it.
        player.Play();
        s.ExitPanel();
        Ads(s, scene, loader);
    }

    // ---------------------------------------------------------------- kitchen selection

    /// <summary>Kitchen cards on one page of kitchen selection: five fit the reference screen side by side.</summary>
    public const int KitchensPerPage = 5;

    static void KitchenSelection(ScreenBuilder s)
    {
        s.Camera();
        s.Backdrop();
        var o = s.W.Create("selection1");
        var click = o.AddComponent<SoundPlayer>(p => p.Clip = Sfx.Click);
        var sel = o.AddComponent<selection1>(x => x.selecSound = click);
        var top = new Vector2(0.5f, 0);
        s.UiImage("TitleBoard", top, new Vector2(0, 70), new Vector2(700, 96), null, new Color(0.23f, 0.14f, 0.08f, 0.75f), corner: 30);
        s.UiText("Title", top, new Vector2(0, 68), new Vector2(660, 80), Tr.T("Choose your kitchen"), 56, ScreenBuilder.Paper);

        // Every kitchen of the table that can be played, five to a page.
        var kitchens = Kitchens.Every.Where(k => s.W.Scenes.IsRegistered(k.GameScene) && s.W.Scenes.IsRegistered(k.SelectionScene)).ToList();
        var centre = new Vector2(0.5f, 0.5f);
        const float cardH = 290;
        int pageCount = Math.Max(1, (kitchens.Count + KitchensPerPage - 1) / KitchensPerPage);
        // With pages, the cards close up a little to leave the arrows room at the sides.
        float cardW = pageCount > 1 ? 206 : 220, gap = pageCount > 1 ? 12 : 18;
        var pages = new List<SceneObject>();
        for (int page = 0; page < pageCount; page++)
        {
            var holder = s.W.Create("KitchenPage" + (page + 1).ToString(CultureInfo.InvariantCulture));
            var onPage = kitchens.Skip(page * KitchensPerPage).Take(KitchensPerPage).ToList();
            for (int i = 0; i < onPage.Count; i++)
            {
                var k = onPage[i];
                float x = (i - (onPage.Count - 1) / 2f) * (cardW + gap);
                var card = s.UiButton("Kitchen-" + k.SelectionScene, centre, new Vector2(x, 20), new Vector2(cardW, cardH), "menu/card", null,
                    () => sel.selectionKitchen(k.FoodType), parent: holder);
                s.UiImage("Picture", centre, new Vector2(0, -40), new Vector2(176, 176), null, parent: card).Sprite = KitchenPictures.Showcase(k.FoodType);
                s.UiText("Name", centre, new Vector2(0, 90), new Vector2(cardW - 36, 64), Tr.T(KitchenPictures.Title(k.FoodType)), 34, ScreenBuilder.Ink, card);
            }
            holder.SetActive(page == 0);
            pages.Add(holder);
        }
        if (pageCount > 1)
        {
            var pager = s.W.Create("KitchenPager").AddComponent<KitchenPager>(p => p.pages = pages);
            pager.counter = s.UiText("KitchenPageNumber", centre, new Vector2(0, 200), new Vector2(200, 40), "", 30, ScreenBuilder.Ink);
            pager.prev = s.UiIconButton("KitchensPrev", centre, new Vector2(-604, 20), 60, "menu/arrow_prev", null, () => pager.Turn(-1)).GetComponent<UIImage>();
            pager.next = s.UiIconButton("KitchensNext", centre, new Vector2(604, 20), 60, "menu/arrow_next", null, () => pager.Turn(+1)).GetComponent<UIImage>();
            pager.Show(0);
        }
        s.UiIconButton("BackArrow", new Vector2(0, 0), new Vector2(72, 70), 92, "menu/round_back", null, sel.GoToMain);
        s.UiButton("MoreGames", new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(320, 84), "menu/pill_blue", Tr.T("More games"), sel.MoreGame, 36);
        s.BackKey("MainScene");
        Ads(s, "selection1", s.Loader());
    }

    // ---------------------------------------------------------------- level selection

    /// <summary>Level buttons, at most as many as the unlock value can open.</summary>
    public static int ButtonCount(int foodType) => Math.Min(LevelTables.ForKitchen(foodType).Count, LevelSelectionScreen.MaxUnlock);

    static void LevelSelection(ScreenBuilder s, KitchenInfo k)
    {
        s.Camera();
        s.Backdrop();
        var o = s.W.Create(k.SelectionScene);
        var click = o.AddComponent<SoundPlayer>(p => p.Clip = Sfx.Click);
        var top = new Vector2(0.5f, 0);
        s.UiImage("TitleBoard", top, new Vector2(0, 62), new Vector2(760, 92), null, new Color(0.23f, 0.14f, 0.08f, 0.75f), corner: 30);
        s.UiText("Title", top, new Vector2(0, 60), new Vector2(700, 76), Tr.F("{0}: choose a level", Tr.T(KitchenPictures.Title(k.FoodType))), 52, ScreenBuilder.Paper);

        var levels = LevelTables.ForKitchen(k.FoodType);
        int count = ButtonCount(k.FoodType);
        int columns = count <= 15 ? 5 : 6;
        int rows = Math.Max(1, (count + columns - 1) / columns);
        const float tile = 118, gap = 26;
        float step = tile + gap;
        var centre = new Vector2(0.5f, 0.5f);
        float gridTop = 44 - (rows - 1) * step / 2;

        // The highlight sits under the buttons, on the newest open level.
        var light = s.UiImage("LevelLight", centre, Vector2.Zero, new Vector2(tile * 1.5f, tile * 1.5f), "menu/level_light").Object;
        light.SetActive(false);
        var buttons = new List<SceneObject>();
        var locks = new List<SceneObject>();
        LevelSelectionScreen? screen = null;
        for (int j = 0; j < count; j++)
        {
            int row = j / columns, col = j % columns;
            int inRow = Math.Min(columns, count - row * columns);
            var at = new Vector2((col - (inRow - 1) / 2f) * step, gridTop + row * step);
            string number = (j + 1).ToString(CultureInfo.InvariantCulture);
            var b = s.UiButton(j.ToString(CultureInfo.InvariantCulture), centre, at, new Vector2(tile, tile), "menu/level_tile", null, () => screen?.GoToGamePlay());
            ScreenControls.ReceiveTouches(b, false);
            // The level's best, along the top: earned stars gold, the others hollow (a level not won shows three hollow);
            // shown once the level is open, as the lock goes.
            int best = Level.LevelRecords.Best(levels[j].Table, levels[j].Number).Stars;
            var stars = s.UiImage("Stars", centre, new Vector2(0, -40), new Vector2(84, 26), null, Color.Clear, parent: b).Object;
            for (int star = 0; star < 3; star++)
                s.UiImage("Star" + (star + 1).ToString(CultureInfo.InvariantCulture), centre, new Vector2((star - 1) * 27, 0), new Vector2(26, 26),
                    star < best ? "ui/star" : "ui/star_empty", parent: stars);
            stars.SetActive(false);
            s.UiText("Number", centre, new Vector2(0, -4), new Vector2(tile * 0.7f, tile * 0.4f), number, 46, Color.White, b);
            s.UiText("Goal", centre, new Vector2(0, 36), new Vector2(tile * 0.8f, 24), "$" + levels[j].Goal.ToString(CultureInfo.InvariantCulture), 22, ScreenBuilder.Ink, b);
            var lockPic = s.UiImage("Lock", centre, Vector2.Zero, new Vector2(tile, tile), "menu/level_locked", parent: b).Object;
            b.AddComponent<HeartBeatAnimationEffect>(h => h.Enabled = false);
            b.AddComponent<CareerLevelSetup>(c => c.Set(levels[j]));
            buttons.Add(b);
            locks.Add(lockPic);
        }
        screen = LevelSelectionScreens.Add(o, k.FoodType);
        screen.LevelLight = light;
        screen.Level = buttons;
        screen.Lock = locks;
        screen.selecSound = click;
        if (count == 0)
            s.UiText("NoLevels", centre, Vector2.Zero, new Vector2(800, 60), Tr.T("No levels here yet"), 44, ScreenBuilder.Ink);

        s.UiIconButton("BackArrow", new Vector2(0, 0), new Vector2(72, 62), 92, "menu/round_back", null, screen.GoToMenu);
        s.BackKey("selection1");
        Ads(s, k.SelectionScene, s.Loader());
    }
}

/// <summary>The pages of kitchen selection when the kitchen table has more kitchens than one page holds: the arrows
/// turn the page (and stop at the ends), the counter says which page is shown.</summary>
public sealed class KitchenPager : Script
{
    public List<SceneObject> pages = new();
    public UIText? counter;
    public UIImage? prev, next;
    public int shown;

    static readonly Color Lit = Color.White, Dimmed = new(1, 1, 1, 0.35f);

    public void Turn(int by) => Show(Math.Clamp(shown + by, 0, pages.Count - 1));

    public void Show(int page)
    {
        shown = page;
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        if (counter != null)
            counter.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.Count.ToString(CultureInfo.InvariantCulture);
        // An arrow that can turn no further is dimmed, as the career map's are.
        if (prev != null) prev.Tint = page > 0 ? Lit : Dimmed;
        if (next != null) next.Tint = page < pages.Count - 1 ? Lit : Dimmed;
    }
}

/// <summary>Turns its object steadily about the view axis (the loading ring).</summary>
public sealed class Spin : Script
{
    /// <summary>
    /// Degrees per second; a negative value turns the other way.
    /// </summary>
    public float DegreesPerSecond = 180;

    /// <summary>
    /// Adds a small turn to the current rotation each frame, scaled by the frame's time so that the
    /// speed does not depend on the frame rate. At -240 and 60 frames a second that is -4 degrees a
    /// frame.
    /// </summary>
    protected override void Update() =>
        Object.LocalRotation = MathUtil.Euler(0, 0, DegreesPerSecond * Time.DeltaTime) * Object.LocalRotation;
}
