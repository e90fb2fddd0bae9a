using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Art;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes;

/// <summary>Registers one game scene per kitchen data file.</summary>
public static class KitchenScenes
{
    public const string DataFolder = "scenes/kitchens";

    sealed class Registered { public readonly Dictionary<string, KitchenData> byScene = new(); }

    /// <summary>The kitchens the current world's game scenes are built from, by scene name.</summary>
    public static IReadOnlyDictionary<string, KitchenData> Loaded => World.Current.Session<Registered>().byScene;

    static readonly object gate = new();
    static (string Folder, Task<List<(KitchenData? Data, List<string> Problems)>> Files)? ahead;

    /// <summary>
    /// Starts reading and checking a folder's kitchen files on a worker thread (the desktop does it while its
    /// window opens); <see cref="Register"/> of that folder then takes what was read instead of reading again.
    /// </summary>
    public static void ReadAhead(string? folder = null)
    {
        folder = Path.GetFullPath(folder ?? Path.Combine(AppContext.BaseDirectory, DataFolder));
        lock (gate) ahead = (folder, Task.Run(() => ReadFolder(folder)));
    }

    // What each folder's files were read as, with their names, sizes and times: the kitchen files are read once a
    // process (the level tables count the products, every world registers the scenes), and again only when they
    // change. What was read is shared, as the worlds' registries are, and nothing changes it.
    static readonly Dictionary<string, (string Stamp, List<(KitchenData? Data, List<string> Problems)> Files)> read = new();

    /// <summary>The folder's kitchen files as read and checked, in file-name order.</summary>
    internal static List<(KitchenData? Data, List<string> Problems)> ReadFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        var files = Directory.GetFiles(full, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var stamp = new System.Text.StringBuilder();
        foreach (var file in files)
        {
            var info = new FileInfo(file);
            stamp.Append(file).Append('\0').Append(info.Length).Append('\0').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        string key = stamp.ToString();
        lock (read)
            if (read.TryGetValue(full, out var known) && known.Stamp == key) return known.Files;
        var list = new List<(KitchenData? Data, List<string> Problems)>(files.Length);
        foreach (var file in files) list.Add((KitchenData.Read(file, out var problems), problems));
        lock (read) read[full] = (key, list);
        return list;
    }

    public static void Register(SceneManager scenes, string? folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, DataFolder);
        if (!Directory.Exists(folder))
        {
            Log.Write($"Kitchen data folder {folder} is missing; no game scenes");
            return;
        }
        List<(KitchenData? Data, List<string> Problems)> files;
        lock (gate)
        {
            var full = Path.GetFullPath(folder);
            if (ahead is { } a && a.Folder == full)
            {
                files = a.Files.GetAwaiter().GetResult();
                ahead = null;
            }
            else files = ReadFolder(folder);
        }
        var world = scenes.World;
        var loaded = world.Session<Registered>().byScene;
        foreach (var (data, problems) in files)
        {
            foreach (var p in problems) world.Log.Write("Kitchen data: " + p);
            if (data == null) continue;
            loaded[data.Scene] = data;
            // The kitchen's rules and, for a kitchen beyond the five, its row of the kitchen table.
            KitchenRules.Register(world, data.ToRules());
            if (data.TableRow() is { } row) State.Kitchens.Register(world, row);
            scenes.Register(data.Scene, w => new KitchenBuilder(w, data).Build());
        }
    }
}

/// <summary>
/// Builds a game scene from a kitchen's data: the restaurant, customers, stations, plate, bin, texts,
/// panels, tutorial hand and upgrades are common; ingredients, products and the processor come from the data.
/// </summary>
public sealed partial class KitchenBuilder
{
    // ---- layout (world units; the camera looks along +z, smaller z is nearer)
    public const float CameraY = 0.8f, CameraSize = 5.6f;
    /// <summary>The foot of the view in the tallest window (16:10): the camera keeps its top and shows more below.</summary>
    public const float TallBottom = CameraY + CameraSize - 2 * CameraSize * (16f / 9f) / World.TallestShape;
    public static readonly float[] SeatX = { -6.2f, -2.1f, 2.0f, 6.1f };
    const float RowAY = -1.02f, RowBY = -2.1f, OneRowY = -1.4f, StationY = -3.62f;
    /// <summary>Two rows of trays stand between these x: clear of the processor on the left and of the bin on the
    /// right, so neither the oven nor the money floating up from the bin covers a tray's label.</summary>
    const float TwoRowLeft = -6.0f, TwoRowRight = 6.6f;
    /// <summary>The plate rests a little below the other stations, so a tall burger on it stays clear of the labels above.</summary>
    const float PlateX = -1.5f, PlateY = -3.8f, PlateZ = -0.5f;
    const float ProcessorX = -7.5f, CandyX = -4.8f, CupsX = 1.2f, CoffeeX = 2.8f, ColaX = 4.5f, JuiceX = 5.9f, BinX = 8.3f;
    /// <summary>The width a name under the cups, the coffee maker and the taps keeps to: its share between neighbours.</summary>
    const float StationLabelRoom = 1.3f;
    const float HudY = 5.95f, HudZ = -1.5f, PanelZ = -3f;
    /// <summary>Pause and end panels: over everything, the carried item (<see cref="KitchenInput.CarriedLayer"/>) included.</summary>
    const int PanelLayer = 3;

    readonly World world;
    readonly KitchenData kitchen;
    readonly Dictionary<int, IngredientData> byId;
    readonly Color accent;

    SceneObject moneyTemplate = null!, lossTemplate = null!;
    SceneObject plate = null!, processor = null!, bin = null!;
    readonly Dictionary<int, SceneObject> dispensers = new();
    readonly List<SceneObject> ingredientTemplates = new();
    readonly List<SceneObject> productTemplates = new();
    readonly List<SceneObject> sideTemplates = new();

    public KitchenBuilder(World world, KitchenData data)
    {
        this.world = world;
        kitchen = data;
        byId = data.Ingredients.ToDictionary(i => i.Id);
        accent = Color.FromHex(data.Accent);
    }

    public void Build()
    {
        // The level controller comes first so its per-frame work (the plate-full flag among it) runs
        // before the stations read it; its creation hook waits until the whole scene exists.
        var gc = world.Create("GameController");
        gc.Tag = "GameController";
        gc.AddComponent<SoundPlayer>();
        var controller = gc.AddComponent<MainGameController>();

        Camera();
        Backdrop();
        moneyTemplate = MoneyTextTemplate();
        lossTemplate = MoneyTextTemplate(below: true);
        IngredientTemplates();
        ProductTemplates();
        SideRequestTemplates();

        plate = Plate();
        bin = TrashBin();
        processor = Processor();
        CoffeeMaker();
        SideRequestDispensers();
        IngredientDispensers();
        CandyStation();
        KeyboardKeys();

        var hud = Hud();
        var pausePanel = PausePanel();
        var end = EndPanel();
        ShiftCards(end.panel, pausePanel);
        var hand = TutorialHand();
        var upgrades = Upgrades();
        var ing = TutorialDoneBadge();

        var customers = CustomerTemplates();
        var c = controller;
        c.customers = customers;
        c.availableSeatForCustomers = new bool[SeatX.Length];
        c.seatPositions = SeatX.Select(x => new Vector3(x, 0.8f, 0.2f)).ToArray();
        c.additionalItems = upgrades;
        c.endGamePlane = end.panel;
        c.endGameStatus = end.status;
        c.endGameTextures = new[] { ArtLibrary.Get("ui/won"), ArtLibrary.Get("ui/lost") };
        c.nextButton = end.next;
        c.moneyText = hud.money;
        c.missionText = hud.goal;
        c.timeText = hud.time;
        c.timeEndSfx = Sfx.TimeUp;
        c.winSfx = Sfx.Win;
        c.loseSfx = Sfx.Lose;
        c.handIndi = hand;
        c.Ing = new[] { ing };
        c.currentLevel = hud.level;

        world.Create("PauseManager").AddComponent<PauseManager>(p => p.pausePlane = pausePanel);
        // The pause and end panels, and the dialogs over them, answer the pad and the arrows.
        Plateful.Game.Frontend.MenuFocus.AddTo(world);
    }

    // ---------------------------------------------------------------- helpers

    static Material Mat(string art, Color? tint = null) => new(tint ?? Color.White, ArtLibrary.Get(art), art);

    SceneObject Obj(string name, Vector3 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.Position = at;
        if (parent != null) o.SetParent(parent);
        else world.Add(o);
        return o;
    }

    /// <summary>A picture facing the camera, w by h world units.</summary>
    SceneObject Picture(string name, Vector3 at, float width, float height, string? art, Color? tint = null, SceneObject? parent = null, int layer = 0)
    {
        var o = Obj(name, at, parent);
        AddPicture(o, width, height, art, tint, layer);
        return o;
    }

    static Renderer AddPicture(SceneObject o, float width, float height, string? art, Color? tint = null, int layer = 0)
    {
        var r = o.AddComponent<Renderer>();
        r.Mesh = Mesh.QuadSized(width, height);
        r.Material = art == null ? new Material(tint ?? Color.White) : Mat(art, tint);
        r.Layer = layer;
        return r;
    }

    TextMesh Text(string name, Vector3 at, string text, float size, Color color, SceneObject? parent = null,
        TextAnchor anchor = TextAnchor.MiddleCenter, int layer = 0, bool outline = true)
    {
        var o = Obj(name, at, parent);
        var t = o.AddComponent<TextMesh>();
        t.Text = text; t.Size = size; t.Color = color; t.Anchor = anchor; t.Layer = layer;
        if (outline) t.Outline = new Color(0.12f, 0.08f, 0.06f, 0.9f);
        return t;
    }

    /// <summary>The warm light behind an object while it is highlighted.</summary>
    SceneObject Glow(SceneObject o, Vector3 worldOffset, float width, float height)
    {
        var glow = new SceneObject(o.Name + "Glow");
        glow.SetParent(o, false);
        glow.Position = o.Position + worldOffset;
        glow.Rotation = Quaternion.Identity;
        // A light, not a part of the object: the pointer goes through it.
        AddPicture(glow, width, height, "ui/glow").Pickable = false;
        glow.SetActive(false);
        o.AddComponent<HighlightGlow>(h => h.glow = glow);
        return glow;
    }

    static void Collider(SceneObject o, float width, float height, float centerY = 0)
    {
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, height, 0.2f); c.Center = new Vector3(0, centerY, 0); });
    }

    // ---------------------------------------------------------------- restaurant

    void Camera()
    {
        var cam = world.Create("Main Camera");
        cam.Position = new Vector3(0, CameraY, -10);
        // A 16:10 window shows more floor below the stations; the top bar stays at the top.
        cam.AddComponent<Camera>(c => { c.OrthographicSize = CameraSize; c.KeepsTop = true; c.Background = new Color(0.15f, 0.12f, 0.1f); });
    }

    void Backdrop()
    {
        var wall = Picture("Wall", new Vector3(0, 3.2f, 6f), 20.5f, 6.8f, kitchen.Wall);
        wall.GetRequired<Renderer>().Material.MainTextureScale = new Vector2(8, 2.65f);
        Picture("Window", new Vector3(-4.1f, 3.7f, 5.9f), 3.4f, 2.6f, "kitchen/window");
        Picture("Window2", new Vector3(4.1f, 3.7f, 5.9f), 3.4f, 2.6f, "kitchen/window");
        // Down to the foot of a 16:10 window, its tiles the size they always were.
        const float floorTop = -0.6f, floorBottom = TallBottom - 0.25f;
        var kitchenFloor = Picture("Worktop", new Vector3(0, (floorTop + floorBottom) / 2, 6f), 20.5f, floorTop - floorBottom, "kitchen/floor", new Color(0.92f, 0.92f, 0.95f));
        kitchenFloor.GetRequired<Renderer>().Material.MainTextureScale = new Vector2(8, 1.7f * (floorTop - floorBottom) / 4.4f);
        var counter = Picture("Counter", new Vector3(0, -0.25f, 0f), 20.5f, 1.1f, "kitchen/counter");
        counter.GetRequired<Renderer>().Material.MainTextureScale = new Vector2(8, 1);
        Picture("CounterTop", new Vector3(0, 0.32f, -0.01f), 20.5f, 0.14f, null, accent);
        // On the counter's front, where no customer ever stands in front of it.
        Text("KitchenTitle", new Vector3(0, -0.25f, -0.05f), Tr.T(kitchen.Title), 0.36f, new Color(1f, 0.97f, 0.9f), outline: true);
    }

    /// <param name="below">Hang the text below the point it rises from: money lost at the stations floats up
    /// without reaching the trays' labels above them.</param>
    static SceneObject MoneyTextTemplate(bool below = false) =>
        FloatingTextTemplate("MoneyText", 0.45f, new Color(1f, 0.85f, 0.2f), new Color(0.25f, 0.12f, 0f, 1f),
            below ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter);

    /// <summary>A floating text's template (not in the scene): it grows, rises and goes by itself.</summary>
    static SceneObject FloatingTextTemplate(string name, float size, Color color, Color outline, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var t = new SceneObject(name);
        var text = t.AddComponent<TextMesh>();
        text.Anchor = anchor;
        text.Size = size;
        text.Color = color;
        text.Outline = outline;
        text.Layer = 1;
        t.AddComponent<TextMeshController>();
        return t;
    }

    (SceneObject money, SceneObject goal, SceneObject time, UIText level) Hud()
    {
        var white = new Color(1f, 0.98f, 0.92f);
        Picture("HudBar", new Vector3(0, HudY, HudZ + 0.3f), 20.5f, 1.0f, null, new Color(0.1f, 0.07f, 0.05f, 0.75f));
        Picture("CoinIcon", new Vector3(-9.3f, HudY, HudZ), 0.65f, 0.65f, "ui/coin");
        var money = Text("MoneyText-HUD", new Vector3(-8.85f, HudY, HudZ), "$0", 0.5f, new Color(1f, 0.85f, 0.2f), anchor: TextAnchor.MiddleLeft);
        var goalLabel = Text("GoalLabel", new Vector3(-5.6f, HudY, HudZ), Tr.T("Goal"), 0.36f, white, anchor: TextAnchor.MiddleRight);
        var goal = Text("GoalText", new Vector3(-5.4f, HudY, HudZ), "$0", 0.5f, white, anchor: TextAnchor.MiddleLeft);
        var time = Text("TimeText", new Vector3(0, HudY, HudZ), "00 : 00", 0.55f, white);

        // Pinned to the bar's middle (the camera's top edge down to HudY), so at a bigger UI size the texts grow
        // about the bar's line instead of sliding down off it.
        // The bar's line as the camera shows it (a taller window shows more below it); kept there as the window changes.
        var onBar = new Vector2(1, (CameraY + CameraSize - HudY) / (2 * CameraSize));
        var middleRight = new Vector2(1, 0.5f);
        var levelLabel = world.Create("LevelLabel");
        levelLabel.AddComponent<UIText>(t =>
        {
            t.Anchor = onBar; t.Pivot = middleRight; t.Offset = new Vector2(-150, 0);
            t.Size = new Vector2(200, 36); t.Text = Tr.T("Level"); t.FontSize = 26; t.Alignment = TextAnchor.MiddleRight; t.Color = white;
        });
        levelLabel.AddComponent<Frontend.OnWorldLine>(l => l.worldY = HudY);
        var label = levelLabel.GetRequired<UIText>();
        var levelNo = world.Create("LevelNumber");
        levelNo.AddComponent<Frontend.OnWorldLine>(l => l.worldY = HudY);
        var level = levelNo.AddComponent<UIText>(t =>
        {
            t.Anchor = onBar; t.Pivot = middleRight; t.Offset = new Vector2(-100, 0);
            t.Size = new Vector2(44, 36); t.Text = "0"; t.FontSize = 28; t.Alignment = TextAnchor.MiddleLeft; t.Color = new Color(1f, 0.85f, 0.2f);
        });

        // In front of the pause panel, so the same button resumes.
        var pause = Picture("PauseBtn", new Vector3(9.25f, HudY, PanelZ - 0.8f), 0.8f, 0.8f, "ui/pause_button", layer: PanelLayer);
        Collider(pause, 0.8f, 0.8f);
        levelNo.AddComponent<HudMode>(m =>
        {
            m.goal = new[] { goalLabel.Object, goal.Object };
            m.levelLabel = label;
            m.levelNumber = level;
        });
        return (money.Object, goal.Object, time.Object, level);
    }

    // ---------------------------------------------------------------- templates

    void IngredientTemplates()
    {
        // Ids run from 1 without gaps (the kitchen file is checked for it): the id is the place in the list.
        foreach (var data in kitchen.Ingredients.OrderBy(i => i.Id))
        {
            var t = new SceneObject(data.Name);
            var r = t.AddComponent<Renderer>();
            r.Mesh = Mesh.Plane;
            r.Material = Mat(data.Art);
            t.AddComponent<MeshCollider>();
            t.AddComponent<ProductMover>(m =>
            {
                m.beforeAfterMat = data.Raw ? new[] { Mat(data.Art), Mat(data.Cooked!), Mat(data.Burnt!) } : Array.Empty<Material>();
                m.money3dText = lossTemplate;
                if (data.OnBase == null) return;
                m.looksOnBase = new Material?[data.OnBase.Keys.Max() + 1];
                foreach (var (baseId, art) in data.OnBase) m.looksOnBase[baseId] = Mat(art);
                m.lookWithoutBase = data.WithoutBase ?? 0;
            });
            ingredientTemplates.Add(t);
        }
    }

    /// <summary>The look an ingredient has in a finished product, given the product's base.</summary>
    static string FinalLook(IngredientData ing, int baseId)
    {
        if (ing.Raw) return ing.Cooked!;
        if (ing.OnBase == null) return ing.Art;
        if (ing.OnBase.TryGetValue(baseId, out var look)) return look;
        return ing.WithoutBase is int fallback ? ing.OnBase[fallback] : ing.Art;
    }

    void ProductTemplates()
    {
        foreach (var p in kitchen.Products)
        {
            int baseId = p.Ingredients.FirstOrDefault(id => byId[id].Raw);
            var looks = p.Ingredients.Select(id => FinalLook(byId[id], baseId)).ToList();
            var t = new SceneObject(p.Name);
            var r = t.AddComponent<Renderer>();
            r.Mesh = Mesh.Plane;
            r.Material = new Material(Color.White, ArtLibrary.ComposeProduct(kitchen.Art, looks), p.Name);
            t.AddComponent<ProductManager>(m =>
            {
                m.price = p.Price;
                m.totalIngredients = p.Ingredients.Count;
                m.ingredientsIDs = p.Ingredients.ToArray();
            });
            productTemplates.Add(t);
        }
    }

    void SideRequestTemplates()
    {
        foreach (var side in kitchen.SideRequests) SideTemplate(side.Name, side.Art, side.Finished ?? side.Art);
    }

    void SideTemplate(string name, string look, string finished)
    {
        var t = new SceneObject(name);
        var r = t.AddComponent<Renderer>();
        r.Mesh = Mesh.QuadSized(0.8f, 1.0f);
        r.Material = Mat(look);
        t.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 1.0f, 0.2f));
        t.AddComponent<SideRequestMover>(m => m.beforeAfterMat = new[] { Mat(look), Mat(finished) });
        sideTemplates.Add(t);
    }

    SceneObject[] CustomerTemplates()
    {
        // Four kinds of patience; the looks come from the wardrobe, so every customer present looks different.
        var wardrobe = new Wardrobe(Enumerable.Range(1, CustomerArt.Count)
            .Select(n => Enumerable.Range(0, 4).Select(m => Mat($"customer/p{n}_mood{m}")).ToArray()));
        var icons = IconTemplates();
        var wrongOrder = FloatingTextTemplate("WrongOrderText", 0.22f, new Color(1f, 0.32f, 0.26f), new Color(0.3f, 0.02f, 0f, 1f));
        var patience = new[] { 30f, 35f, 28f, 40f };
        return patience.Select((p, i) => CustomerTemplate("p" + (i + 1).ToString(CultureInfo.InvariantCulture), p, wardrobe, icons, wrongOrder)).ToArray();
    }

    /// <summary>Bubble icons: each ingredient as it will lie on the plate (cooked, or on the base of the order), cropped
    /// to what is painted and as large as its slot allows. Toppings drawn alike in several colours carry their tray's mark.</summary>
    SceneObject[] IconTemplates()
    {
        // Each icon is sized by what is painted of it: learnt for every look at once, side by side.
        ArtLibrary.MeasureAhead(kitchen.Ingredients.SelectMany(data => (data.OnBase?.Values ?? Enumerable.Empty<string>())
            .Prepend(data.Raw ? data.Cooked! : data.OnBase != null ? FinalLook(data, 0) : data.Art)).Select(look => ArtLibrary.Get(IconArt(look))));
        return kitchen.Ingredients.OrderBy(i => i.Id).Select(IconTemplate).ToArray();
    }

    SceneObject IconTemplate(IngredientData data)
    {
        var t = new SceneObject(data.Name);
        var r = t.AddComponent<Renderer>();
        r.Mesh = Mesh.Plane;
        var (art, scale) = IconLook(data.Raw ? data.Cooked! : data.OnBase != null ? FinalLook(data, 0) : data.Art);
        r.Material = Mat(art);
        t.LocalScale = scale;
        t.AddComponent<ProductMover>();
        t.AddComponent<BubbleIcon>(b =>
        {
            b.id = data.Id;
            b.isBase = data.Raw;
            if (data.OnBase == null) return;
            int n = data.OnBase.Keys.Max() + 1;
            b.looksOnBase = new Material?[n];
            b.scalesOnBase = new Vector3[n];
            foreach (var (baseId, look) in data.OnBase)
            {
                var (onBase, s) = IconLook(look);
                b.looksOnBase[baseId] = Mat(onBase);
                b.scalesOnBase[baseId] = s;
            }
        });
        return t;
    }

    /// <summary>The icon picture of a look: its marked form when it has one.</summary>
    static string IconArt(string look) => ArtLibrary.IconPrefix + (ArtLibrary.Has(ArtLibrary.MarkedPrefix + look) ? ArtLibrary.MarkedPrefix + look : look);

    /// <summary>The icon picture of a look and the scale that fits it to a slot.</summary>
    (string Art, Vector3 Scale) IconLook(string look)
    {
        var art = IconArt(look);
        // The icon is square with its picture fitted inside: wide pictures fill the slot's width, tall ones its height.
        var (x0, y0, x1, y1) = ArtLibrary.PaintedBox(ArtLibrary.Get(art));
        float aspect = (x1 - x0) / MathF.Max(y1 - y0, 1e-3f);
        float h = IconSlotHeight;
        float side = aspect >= 1 ? MathF.Min(IconSlotWidth, h * aspect) : MathF.Min(h, IconSlotWidth / aspect);
        float square = side / MathF.Max(x1 - x0, y1 - y0);
        return (art, new Vector3(square / 10f, 0.01f, square / 10f));
    }

    const float BubbleHeight = 3.35f;

    /// <summary>Room for the ingredient icons in a bubble: a column this wide and tall, beside the product; at
    /// 1280x720 a unit is 64 pixels, so a six-item order still gets icons over 24 pixels.</summary>
    const float IconColumnWidth = 1.1f, IconColumnHeight = 2.46f;
    static float IconSlotWidth => IconColumnWidth;
    /// <summary>Each icon's share of the column: the kitchen's longest order fills it.</summary>
    float IconPitch => MathF.Min(0.62f, IconColumnHeight / Math.Max(1, kitchen.Products.Max(p => p.Ingredients.Count)));
    float IconSlotHeight => IconPitch - 0.03f;

    SceneObject CustomerTemplate(string person, float patience, Wardrobe wardrobe, SceneObject[] icons, SceneObject wrongOrder)
    {
        // Customers are spawned turned half round about y, so their local x and z point the other way;
        // every part is placed here in world directions and attached keeping that placement.
        var root = new SceneObject("Customer-" + person) { Tag = "customer" };
        var body = root.AddComponent<Renderer>();
        body.Mesh = Mesh.QuadSized(2.4f, 3.0f, 0, 0.5f);
        var moods = Enumerable.Range(0, 4).Select(m => Mat($"customer/{person}_mood{m}")).ToArray();
        body.Material = moods[0];
        root.AddComponent<SoundPlayer>();

        var turned = MathUtil.Euler(0, 180, 0);
        root.LocalRotation = turned;
        SceneObject Part(string name, Vector3 worldOffset, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.SetParent(parent, false);
            o.Position = root.Position + worldOffset;
            o.Rotation = Quaternion.Identity;
            return o;
        }

        // Speech bubble up and to the right of the customer, clear of the neighbours' faces and bars:
        // narrowed in x so the leaving animation starts from its resting width.
        const float bubbleX = 0.6f;
        var bubble = Part("RequestBubble", new Vector3(1.75f, 3.2f, -0.5f), root);
        bubble.LocalScale = new Vector3(bubbleX, 1, 1);
        // Tall enough for a six-item order's icons, its top still under the top bar.
        AddPicture(bubble, 3.2f / bubbleX, BubbleHeight, "ui/bubble");
        // The product on the left (raised when a drink stands under it), the ingredients on the right.
        var dummy = Part("PositionDummy", new Vector3(1.15f, 3.5f, -0.55f), root);
        dummy.SetParent(bubble);
        // Icons rise from the bottom in the order they go onto the plate, from just above the foot of the bubble's
        // body (the painted body ends 242 of the picture's 300 rows down).
        var iconDummies = new SceneObject[6];
        float slot = IconPitch, foot = 3.2f + BubbleHeight / 2 - BubbleHeight * 242f / 300f + 0.05f;
        for (int i = 0; i < iconDummies.Length; i++)
        {
            iconDummies[i] = Part("IconDummy" + i.ToString(CultureInfo.InvariantCulture), new Vector3(2.45f, foot + slot * (i + 0.5f), -0.56f - i * 0.01f), root);
            iconDummies[i].SetParent(bubble);
        }

        // Patience bar standing up beside the body; it shrinks from the top.
        const float barBgX = 0.3f;
        var barBg = Part("PatienceBarBG", new Vector3(-1.35f, 0.95f, -0.1f), root);
        barBg.Rotation = MathUtil.Euler(0, 0, 90);
        barBg.LocalScale = new Vector3(barBgX, 1, 1);
        AddPicture(barBg, 1.25f / barBgX, 0.26f, "ui/bar_bg");
        var barFg = Part("PatienceBarFG", new Vector3(-1.35f, 0.95f, -0.15f), root);
        barFg.Rotation = MathUtil.Euler(0, 0, 90);
        AddPicture(barFg, 1.1f, 0.16f, "ui/bar_fg");

        root.AddComponent<CustomerController>(c =>
        {
            c.customerPatience = patience;
            c.positionDummy = dummy;
            c.orderIsOkSfx = Sfx.Cash;
            c.orderIsNotOkSfx = Sfx.WrongOrder;
            c.receivedSomethingGoodSfx = Sfx.Happy;
            c.customerMoods = moods;
            c.availableProducts = productTemplates.ToArray();
            c.availableIngredients = icons;
            c.helperIngredientDummies = iconDummies;
            c.availableSideReqs = sideTemplates.ToArray();
            c.patienceBarFG = barFg;
            c.patienceBarBG = barBg;
            c.requestBubble = bubble;
            c.money3dText = moneyTemplate;
            c.wrongOrderText = wrongOrder;
        });
        root.AddComponent<CustomerLooks>(l => l.wardrobe = wardrobe);
        Glow(root, new Vector3(0, 1.45f, 0.05f), 2.9f, 2.9f);
        return root;
    }

    // ---------------------------------------------------------------- stations

    SceneObject Plate()
    {
        var o = Picture("ServingPlate", new Vector3(PlateX, PlateY, PlateZ), 2.1f, 1.05f, "kitchen/plate");
        o.Tag = "serverPlate";
        Collider(o, 2.1f, 1.4f, 0.2f);
        o.AddComponent<SoundPlayer>();
        o.AddComponent<PlateController>(p => { p.trashSfx = Sfx.Trash; p.money3dText = lossTemplate; });
        Glow(o, new Vector3(0, 0.1f, 0.05f), 3.0f, 1.9f);
        // Green round the plate while its load is a waiting customer's whole order.
        var match = Picture("ServingPlateMatchGlow", o.Position + new Vector3(0, 0.15f, 0.06f), 3.4f, 2.1f, "ui/glow_match", parent: o);
        match.GetRequired<Renderer>().Pickable = false;
        o.AddComponent<PlateMatchGlow>(g => g.glow = match);
        // What lies on the plate, drawn as the product the bubbles show.
        var food = Picture("PlateFood", o.Position + new Vector3(0, 0, -0.3f), 1, 1, null, parent: o);
        food.SetActive(false);
        o.AddComponent<PlateView>(v =>
        {
            v.kitchenArt = kitchen.Art;
            v.food = food;
            v.compose = ArtLibrary.ComposeOnPlate;
            // A little smaller than the items in the hand, so a whole burger fits under the trays.
            v.worldPerPixel = ProductComposer.WorldPerPixel * 0.8f;
        });
        return o;
    }

    SceneObject TrashBin()
    {
        var o = Picture("TrashBin", new Vector3(BinX, StationY, -0.3f), 1.2f, 1.5f, "kitchen/bin_closed");
        o.Tag = "trashbin";
        o.AddComponent<SoundPlayer>();
        o.AddComponent<TrashBinController>(t =>
        {
            t.deleteSfx = Sfx.Trash;
            t.state = new[] { ArtLibrary.Get("kitchen/bin_closed"), ArtLibrary.Get("kitchen/bin_open") };
        });
        Text("TrashLabel", new Vector3(BinX, StationY - 0.95f, -0.3f), Tr.T("Trash -$15"), StationLabelSize, Color.White).BoxWidth = 3f;
        return o;
    }

    SceneObject Processor()
    {
        var at = new Vector3(ProcessorX, StationY + 0.05f, -0.2f);
        SceneObject o;
        SceneObject? doorClosed = null, doorOpen = null, lid = null;
        // The kitchen file has been checked: the kind is one we know.
        var kind = ProcessorKind.Named(kitchen.Processor.Kind)!;
        switch (kind.Name)
        {
            case "oven":
                o = Picture("Oven", at, 2.5f, 1.9f, "kitchen/oven_body");
                doorClosed = Picture("OvenDoorClosed", at + new Vector3(0, 0, -0.2f), 2.5f, 1.9f, "kitchen/oven_door_closed", parent: o);
                doorOpen = Picture("OvenDoorOpen", at + new Vector3(0, 0, -0.2f), 2.5f, 1.9f, "kitchen/oven_door_open", parent: o);
                doorOpen.SetActive(false);
                break;
            case "fryer":
                o = Picture("Fryer", at, 2.5f, 1.25f, "kitchen/fryer");
                lid = Picture("FryerLid", at + new Vector3(0, 0.7f, -0.3f), 2.3f, 0.85f, "kitchen/fryer_lid", parent: o);
                lid.SetActive(false);
                break;
            default:
                o = Picture("Grill", at, 2.5f, 1.25f, "kitchen/grill");
                break;
        }
        o.Tag = "grill";
        // Pressed anywhere on it, it hands over what waits on it.
        Collider(o, o.GetRequired<Renderer>().Mesh.Size.X, o.GetRequired<Renderer>().Mesh.Size.Y);
        o.AddComponent<SoundPlayer>();
        var light = Picture("StatusLight", at + new Vector3(1.05f, kind.HasDoor ? 0.75f : -0.35f, -0.25f), 0.38f, 0.38f, "ui/light_idle", parent: o);
        Text("ProcessorLabel", at + new Vector3(0, -1.08f, -0.1f), Tr.T(char.ToUpperInvariant(kind.Name[0]) + kind.Name[1..]), StationLabelSize, Color.White).BoxWidth = 2.4f;

        Glow(o, new Vector3(0, 0.1f, 0.05f), 3.3f, 2.6f);
        CookingGauge(o, at, kind);
        // The processor rings its own ready sound; the mark shows what is ready, over the oven's door too.
        ReadyMark(o, readySfx: null);

        o.AddComponent<GrillController>(g =>
        {
            g.frySfx = Sfx.Sizzle;
            g.readySfx = Sfx.Ding;
            g.overburnSfx = Sfx.Burn;
            g.ovenSfx = Sfx.Oven;
            g.lightGO = light;
            g.statusMat = new[] { Mat("ui/light_idle"), Mat("ui/light_ready"), Mat("ui/light_burnt") };
            g.donutGrillUpperPart = lid;
            g.ovenDoorClose = doorClosed;
            g.ovenDoorOpen = doorOpen;
        });
        return o;
    }

    /// <summary>How far the processor's item has cooked and when it burns, on the processor's front, with its own sound.</summary>
    void CookingGauge(SceneObject processor, Vector3 at, ProcessorKind kind)
    {
        var gauge = Picture("CookingGauge", at + GaugeOffset, GaugeWidth, GaugeWidth * 48 / 256, "ui/gauge_track", parent: processor);
        float left = at.X + GaugeOffset.X - GaugeWidth / 2 + GaugeWidth * UiArt.GaugeLeft;
        var fill = Obj("CookingGaugeFill", new Vector3(left, at.Y + GaugeOffset.Y, at.Z + GaugeOffset.Z - 0.02f), gauge);
        var r = AddPicture(fill, GaugeWidth, GaugeWidth * 48 / 256, "ui/gauge_fill");
        // Scaled from the left end of the painted fill, so it grows to the right.
        r.Mesh = Mesh.QuadSized(GaugeWidth, GaugeWidth * 48 / 256, GaugeWidth / 2 - GaugeWidth * UiArt.GaugeLeft, 0);
        gauge.SetActive(false);
        var sound = Obj("CookingSound", at, processor).AddComponent<SoundPlayer>();
        // The phase in a word over the bar, shown with the colour-blind marks.
        var mark = Text("CookingGaugeMark", new Vector3(at.X + GaugeOffset.X, at.Y + GaugeOffset.Y, at.Z + GaugeOffset.Z - 0.05f), "", 0.3f, Color.White, gauge);
        // Kept to the bar: the word is longer in some languages.
        mark.BoxWidth = GaugeWidth;
        mark.Object.SetActive(false);
        processor.AddComponent<CookingGauge>(g =>
        {
            g.mark = mark;
            g.gauge = gauge;
            g.fill = fill;
            g.loop = sound;
            g.cookingLoop = kind.Bakes ? Sfx.OvenLoop : Sfx.SizzleLoop;
            g.smokeLoop = Sfx.SmokeLoop;
        });
    }

    static readonly Vector3 GaugeOffset = new(0, 0.42f, -0.6f);
    const float GaugeWidth = 1.9f;

    void CoffeeMaker()
    {
        if (!kitchen.SideRequests.Any(s => s.Raw)) return;
        var at = new Vector3(CoffeeX, StationY + 0.1f, -0.3f);
        var o = Picture("CoffeeMaker", at, 1.3f, 1.56f, "kitchen/coffee_maker");
        o.Tag = "coffeeMaker";
        Collider(o, 1.3f, 1.56f);
        o.AddComponent<SoundPlayer>();
        Glow(o, new Vector3(0, 0, 0.05f), 1.9f, 2.2f);
        var light = Picture("CoffeeLight", at + new Vector3(0.5f, 0.62f, -0.05f), 0.26f, 0.26f, "ui/light_idle", parent: o);
        var pour = Picture("CoffeePour", at + new Vector3(0.15f, -0.05f, -0.05f), 0.12f, 0.45f, "kitchen/coffee_pour", parent: o);
        o.AddComponent<CoffeeMakerController>(c =>
        {
            c.processSfx = Sfx.Coffee;
            c.lightGO = light;
            c.pourGO = pour;
            c.statusMat = new[] { Mat("ui/light_idle"), Mat("ui/light_brewing") };
        });
        Text("CoffeeLabel", at + new Vector3(0, -1.05f, 0), Tr.T("Coffee"), StationLabelSize, Color.White).BoxWidth = StationLabelRoom;
        // The machine only hums while it brews; the mark rings as the coffee is ready.
        ReadyMark(o, readySfx: Sfx.Ding);
    }

    /// <summary>The tick that pops up over a station's item once it is ready to take.</summary>
    void ReadyMark(SceneObject station, SoundClip? readySfx)
    {
        // Over the stations and the hand's layer's neighbours, under whatever the finger carries.
        var mark = Picture(station.Name + "ReadyMark", station.Position + new Vector3(0, 0, -0.4f), 0.9f, 0.9f, "ui/ready", parent: station, layer: 1);
        mark.GetRequired<Renderer>().Pickable = false;
        if (readySfx != null) mark.AddComponent<SoundPlayer>();
        station.AddComponent<ReadyMark>(m => { m.mark = mark; m.readySfx = readySfx; });
    }

    void SideRequestDispensers()
    {
        // Drinks stand on the two taps at the counter's end; cups for the coffee maker beside it.
        var taps = new[] { ColaX, JuiceX };
        int tap = 0;
        for (int i = 0; i < kitchen.SideRequests.Count; i++)
        {
            var side = kitchen.SideRequests[i];
            float x = side.Raw ? CupsX : taps[tap++];
            SideDispenser(side.Dispenser ?? side.Name, x, i + 1, side.DispenserArt ?? side.Art, side.Label ?? side.Name, side.Raw);
        }
    }

    void SideDispenser(string name, float x, int id, string art, string label, bool raw)
    {
        var size = raw ? new Vector2(0.8f, 1.0f) : new Vector2(1.25f, 1.55f);
        var o = Picture(name, new Vector3(x, StationY + 0.05f, -0.2f), size.X, size.Y, art);
        o.Tag = "sideRequest";
        Collider(o, size.X, size.Y);
        o.AddComponent<SoundPlayer>();
        o.AddComponent<SideRequestsController>(s =>
        {
            s.needsProcess = raw;
            s.beforeAfterMat = raw ? new[] { Mat(art) } : Array.Empty<Material>();
            s.sideRequestsArray = sideTemplates.ToList();
            s.sideReqID = id;
            s.itemPick = Sfx.Pick;
        });
        Text(name + "Label", new Vector3(x, StationY - 0.95f, -0.3f), Tr.T(label), StationLabelSize, Color.White).BoxWidth = StationLabelRoom;
    }

    /// <summary>The least room between two trays' names (world units).</summary>
    const float TrayLabelGap = 0.16f;

    /// <summary>Names on the stations and trays: read during play, so 12 px capitals or more at 1280 wide
    /// (the camera shows 20 units across; the font's capitals are 0.63 of its size).</summary>
    public const float StationLabelSize = 0.31f;

    void IngredientDispensers()
    {
        var list = kitchen.Ingredients;
        // Up to eight fit one roomy row across the kitchen; more share two rows between the processor and the bin.
        bool oneRow = list.Count <= 8;
        int perRow = oneRow ? list.Count : (list.Count + 1) / 2;
        float spacing = oneRow ? Math.Min(2.3f, 18f / Math.Max(perRow, 1)) : Math.Min(2.3f, (TwoRowRight - TwoRowLeft) / perRow);
        float centre = oneRow ? 0 : (TwoRowLeft + TwoRowRight) / 2;
        float trayW = Math.Min(oneRow ? 2.0f : 1.7f, spacing - 0.12f);
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            int row = i / perRow, col = i % perRow;
            int inRow = row == 0 ? perRow : list.Count - perRow;
            float x = centre + (col - (inRow - 1) / 2f) * spacing;
            float y = oneRow ? OneRowY : row == 0 ? RowAY : RowBY;
            var at = new Vector3(x, y, 0f);
            var tray = Picture(data.Name + "Box", at, trayW, 0.62f, "kitchen/tray");
            tray.Tag = "ingredient";
            Collider(tray, trayW, 0.8f, 0.05f);
            tray.AddComponent<SoundPlayer>();
            // The picture of what the tray holds, about the tray's size so it reads at a glance.
            float lookW = trayW * (oneRow ? 0.95f : 0.7f) * data.Zoom;
            Picture(data.Name + "Look", at + new Vector3(0, oneRow ? 0.12f : 0.11f, -0.05f), lookW, lookW * 1.35f / 1.7f,
                data.DispenserArt ?? data.Art, parent: tray);
            float labelSize = StationLabelSize;
            string name = Tr.T(data.Label ?? data.Name);
            var label = Text(data.Name + "Label", at + new Vector3(0, oneRow ? -0.5f : -0.445f, -0.1f), name,
                Frontend.TextFit.Fit(name, labelSize, spacing - TrayLabelGap), Color.White, parent: tray);
            // The name grows with the player's UI size only as far as its tray's share of the row.
            label.Object.AddComponent<Frontend.TextWidthLimit>(l => { l.BaseSize = labelSize; l.MaxWidth = spacing - TrayLabelGap; });
            tray.AddComponent<IngredientsController>(d =>
            {
                d.ingredientsArray = ingredientTemplates.ToList();
                d.factoryID = data.Id;
                d.needsProcess = data.Raw;
                d.itemPick = Sfx.Pick;
            });
            dispensers[data.Id] = tray;
        }
    }

    void CandyStation()
    {
        var at = new Vector3(CandyX, StationY, -0.2f);
        var station = Obj("CandyStation", at);
        var icon = Picture("CandyIcon", at, 0.95f, 0.95f, "ui/candy_icon", parent: station);
        icon.Tag = "candy";
        Collider(icon, 0.95f, 0.95f);
        var count = Text("CandyCount", at + new Vector3(0.75f, -0.3f, -0.05f), Tr.F("x{0}", "5"), 0.3f, Color.White, parent: station);
        var buy = Picture("BuyCandy", at + new Vector3(0.55f, 0.45f, -0.25f), 0.6f, 0.6f, "ui/buy_candy", parent: station);
        buy.Tag = "buyMoreCandy";
        Collider(buy, 0.6f, 0.6f);
        buy.SetActive(false);
        Text("CandyLabel", at + new Vector3(0, -0.85f, -0.05f), Tr.T("Candy"), StationLabelSize, Color.White, parent: station).BoxWidth = 2.2f;

        var candy = new SceneObject("Candy");
        var r = candy.AddComponent<Renderer>();
        r.Mesh = Mesh.Quad;
        r.Material = Mat("ui/candy");
        candy.AddComponent<BoxCollider>();
        candy.AddComponent<CandyMover>();
        candy.LocalScale = new Vector3(0.5f, 0.5f, 1);

        station.AddComponent<SoundPlayer>();
        station.AddComponent<CandyController>(c =>
        {
            c.candyGO = candy;
            c.ingameCandyIcon = icon;
            c.availableCandyText = count.Object;
            c.buyMoreCandyBtn = buy;
            c.moneyText = lossTemplate;
            c.itemPick = Sfx.Pick;
            c.checkout = Sfx.Cash;
        });
    }

    // ---------------------------------------------------------------- panels, hand, upgrades

    /// <summary>The ink of texts printed on the panels' cream boards.</summary>
    static readonly Color PanelInk = new(0.35f, 0.2f, 0.08f);

    SceneObject PanelButton(string name, Vector3 at, string label, SceneObject parent, float width = 2.6f)
    {
        var b = Picture(name, at, width, 0.95f, "ui/button", accent, parent, PanelLayer);
        Collider(b, width, 0.95f);
        b.AddComponent<Plateful.Game.Frontend.Focusable>();
        var text = Text(name + "Label", at + new Vector3(0, 0, -0.05f), label, 0.38f, Color.White, b, layer: PanelLayer);
        // A bigger UI size grows the label only as far as the button's ends.
        text.Object.AddComponent<Frontend.TextWidthLimit>(l => { l.BaseSize = 0.38f; l.MaxWidth = width - 0.4f; });
        return b;
    }

    /// <summary>Where the pause panel's shade ends: the top of the counter. The customers and every bubble stand above
    /// it, so a paused player can read every order.</summary>
    public const float PauseShadeTop = 0.39f;

    SceneObject PausePanel()
    {
        // The board (and in free play the shift card beside it) over the kitchen below the counter, shaded; the
        // customers and their bubbles stay in view above, only lightly shaded, so the pause is for reading orders too.
        const float bottom = TallBottom - 0.1f, top = CameraY + CameraSize + 0.1f;
        // The board sits a little higher than the shade's middle, still clear of the bubbles.
        var at = new Vector3(0, -1.45f, PanelZ);
        var panel = Obj("PausePanel", at);
        Picture("PauseDim", new Vector3(0, (bottom + PauseShadeTop) / 2, PanelZ), 22f, PauseShadeTop - bottom, null, new Color(0, 0, 0, 0.55f),
            parent: panel, layer: PanelLayer);
        // Presses anywhere land on the panel, not on the kitchen beneath.
        Collider(panel, 22f, top - bottom, CameraY - at.Y);
        Picture("PauseShade", new Vector3(0, (PauseShadeTop + top) / 2, PanelZ), 22f, top - PauseShadeTop, null, new Color(0, 0, 0, 0.18f),
            parent: panel, layer: PanelLayer);
        // Taller downwards (nearly to the window's foot) for the fourth button; its top stays clear of the bubbles.
        Picture("PauseBoard", at + new Vector3(0, -0.325f, -0.05f), 6.5f, 5.85f, "ui/panel", parent: panel, layer: PanelLayer);
        Text("PauseTitle", at + new Vector3(0, 1.8f, -0.1f), Tr.T("Paused"), 0.6f, PanelInk, panel, layer: PanelLayer, outline: false);
        var resume = PanelButton("Btn-Resume", at + new Vector3(0, 0.75f, -0.15f), Tr.T("Resume"), panel);
        resume.GetRequired<Plateful.Game.Frontend.Focusable>().Default = true;
        PanelButton("Btn-Settings", at + new Vector3(0, -0.27f, -0.15f), Tr.T("Settings"), panel);
        PanelButton("Btn-Restart", at + new Vector3(0, -1.29f, -0.15f), Tr.T("Restart"), panel);
        PanelButton("Btn-Menu", at + new Vector3(0, -2.31f, -0.15f), Tr.T("Menu"), panel);
        return panel;
    }

    (SceneObject panel, SceneObject status, SceneObject next) EndPanel()
    {
        var at = new Vector3(0, 1.2f, PanelZ - 0.5f);
        // The shade reaches the foot of a 16:10 window too.
        var panel = Picture("EndPanel", at, 22f, 15f, null, new Color(0, 0, 0, 0.55f), layer: PanelLayer);
        Collider(panel, 22f, 15f);
        Picture("EndBoard", at + new Vector3(0, 0, -0.05f), 8.4f, 6.2f, "ui/panel", parent: panel, layer: PanelLayer);
        var status = Picture("EndStatus", at + new Vector3(0, 1.95f, -0.1f), 4.4f, 2.2f, "ui/won", parent: panel, layer: PanelLayer);
        EndWords(panel, at);
        // Three in a row inside the board's frame.
        const float step = 2.45f, width = 2.2f;
        PanelButton("End-Restart", at + new Vector3(-step, -1.9f, -0.15f), Tr.T("Restart"), panel, width);
        PanelButton("End-Menu", at + new Vector3(0, -1.9f, -0.15f), Tr.T("Menu"), panel, width);
        var next = PanelButton("End-Next", at + new Vector3(step, -1.9f, -0.15f), Tr.T("Next"), panel, width);
        next.GetRequired<Plateful.Game.Frontend.Focusable>().Default = true;
        panel.AddComponent<EndButtonsLook>(l => { l.restart = panel.Find("End-Restart"); l.menu = panel.Find("End-Menu"); l.next = next; });
        panel.SetActive(false);
        return (panel, status, next);
    }

    /// <summary>What the end panel says under its picture: the stars, the takings against the goal, the time or the
    /// shortfall, the coins earned and the level's best.</summary>
    void EndWords(SceneObject panel, Vector3 at)
    {
        var words = panel.AddComponent<EndPanelWords>();
        const float starSize = 0.78f, starStep = 0.92f, z = -0.12f;
        words.stars = new Renderer[3];
        for (int i = 0; i < 3; i++)
            words.stars[i] = Picture("EndStar" + (i + 1).ToString(CultureInfo.InvariantCulture), at + new Vector3((i - 1) * starStep, 0.5f, z),
                starSize, starSize, "ui/star_empty", parent: panel, layer: PanelLayer).GetRequired<Renderer>();
        words.starLook = ArtLibrary.Get("ui/star");
        words.emptyStarLook = ArtLibrary.Get("ui/star_empty");
        var ink = PanelInk;
        words.takings = Text("EndTakings", at + new Vector3(0, -0.22f, z), "", 0.36f, ink, panel, layer: PanelLayer, outline: false);
        words.detail = Text("EndDetail", at + new Vector3(0, -0.72f, z), "", 0.3f, ink, panel, layer: PanelLayer, outline: false);
        words.best = Text("EndBest", at + new Vector3(2.0f, 0.5f, z), "", 0.26f, new Color(0.55f, 0.25f, 0.05f), panel, layer: PanelLayer, outline: false);
        words.best.Anchor = TextAnchor.MiddleLeft;
        // Beside the stars up to the board's frame: a longer record goes onto two lines there rather than shrink.
        words.best.BoxWidth = 1.85f;
        words.best.BoxHeight = starSize;
        words.best.Wraps = true;
        words.assists = Text("EndAssists", at + new Vector3(0, -1.17f, z), "", 0.28f, new Color(0.2f, 0.42f, 0.62f), panel, layer: PanelLayer, outline: false);
        foreach (var t in new[] { words.takings, words.detail, words.assists })
            t.Object.AddComponent<Frontend.TextWidthLimit>(l => { l.BaseSize = t.Size; l.MaxWidth = 7.4f; });
        words.coins = Obj("EndCoins", at + new Vector3(-3.1f, 0.5f, z), panel);
        Picture("EndCoinIcon", words.coins.Position, 0.6f, 0.6f, "ui/coin", parent: words.coins, layer: PanelLayer);
        words.coinText = Text("EndCoinText", words.coins.Position + new Vector3(0.4f, 0, 0), "", 0.34f, new Color(0.55f, 0.25f, 0.05f), words.coins,
            TextAnchor.MiddleLeft, PanelLayer, outline: false);
    }

    SceneObject TutorialHand()
    {
        var hand = Picture("TutorialHand", new Vector3(0, 0, -2f), 1.1f, 1.1f, "ui/hand", layer: 1);
        // It points over the very things the player presses; presses go through it.
        hand.GetRequired<Renderer>().Pickable = false;
        hand.AddComponent<AnimationPlayer>();
        // Each step is a drag gesture aimed, when it is shown, at the next useful thing to do for the order being built.
        world.Create("TutorialGuide").AddComponent<TutorialGuide>();
        hand.SetActive(false);
        return hand;
    }

    SceneObject[] Upgrades()
    {
        var spots = new[] { new Vector3(-8.8f, 1.55f, 5.5f), new Vector3(0f, 3.9f, 5.5f), new Vector3(8.8f, 3.6f, 5.5f) };
        var list = new List<SceneObject>();
        for (int i = 0; i < kitchen.Upgrades.Count && i < spots.Length; i++)
        {
            var o = Picture("Upgrade" + (i + 1).ToString(CultureInfo.InvariantCulture), spots[i], 1.5f, 1.9f, kitchen.Upgrades[i]);
            o.SetActive(false);
            list.Add(o);
        }
        return list.ToArray();
    }

    SceneObject TutorialDoneBadge()
    {
        // Shown once this kitchen's tutorial is done: says why the hand no longer shows the way.
        var badge = Obj("ChefBadge", new Vector3(-9.4f, 4.95f, -1.4f));
        Picture("ChefStar", badge.Position, 0.42f, 0.42f, "ui/star", parent: badge);
        Text("ChefText", badge.Position + new Vector3(0.3f, 0, 0), Tr.T("Tutorial done"), StationLabelSize, new Color(1f, 0.85f, 0.2f), badge, TextAnchor.MiddleLeft);
        badge.SetActive(false);
        return badge;
    }
}
