using System.Globalization;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Scenes.Frontend;
using Plateful.Game.State;

namespace Plateful.Tools.Reliability;

/// <summary>What a soak counts as broken, by kind.</summary>
public enum SoakFault { Exception, Plate, Kitchen, Coins, StoreType, Objects, Stuck }

/// <summary>
/// What must hold after every frame of any scene, however it is played: no exception line in the log (a script,
/// button, routine or web answer that threw; a scene that failed to build), the kitchen's own invariants (the plate
/// agreeing with what lies on it among them) while a kitchen is open, the coin balance moving only by what the
/// player earned and spent (each change equal to the prizes won, the packs taken and the upgrades bought in that
/// frame: a prize paid twice, a pack lost or a balance that wraps round is found), every stored key of the type its readers read, and the
/// number of objects alive bounded. It keeps little state, so a soak can run it for hours.
/// </summary>
public sealed class SoakChecks
{
    /// <summary>More objects than this alive at once is a leak, whatever the scene.</summary>
    public const int ObjectCeiling = 4000;
    /// <summary>Frames between two looks at every stored key.</summary>
    const int StoreLookEvery = 250;
    const int Kept = 12;

    readonly World world;
    readonly KitchenInvariants kitchen;
    readonly object gate = new();
    readonly List<(SoakFault Kind, string What)> pendingLines = new();
    readonly Dictionary<string, int> shopItems = new(StringComparer.Ordinal);
    string scene = "";
    int balance;
    // Coins the frame's prizes and packs explain, told by their log lines (which may come from another thread).
    long credits;
    long framesSinceStoreLook;
    bool overCeiling;

    public SoakChecks(World world)
    {
        this.world = world;
        kitchen = new KitchenInvariants(world);
        world.Log.LineWritten += OnLine;
        balance = world.Store.GetInt(Keys.PlayerMoney);
        foreach (var u in FrontendScenes.Upgrades) shopItems[Keys.ShopItem(u.Index)] = world.Store.GetInt(Keys.ShopItem(u.Index));
        framesSinceStoreLook = StoreLookEvery;
    }

    /// <summary>Problems by kind.</summary>
    public Dictionary<SoakFault, long> Counts { get; } = Enum.GetValues<SoakFault>().ToDictionary(k => k, _ => 0L);
    /// <summary>The first problems, in words, with where and when they happened.</summary>
    public List<string> First { get; } = new();
    /// <summary>The frame of the first problem, or -1.</summary>
    public long FirstFrame { get; private set; } = -1;
    public long Total => Counts.Values.Sum();
    /// <summary>The most objects alive at once, by scene.</summary>
    public Dictionary<string, int> MostObjects { get; } = new(StringComparer.Ordinal);

    /// <summary>Checks the frame just run.</summary>
    public void Frame()
    {
        var now = world.Scenes.ActiveSceneName;
        if (now != scene)
        {
            scene = now;
            overCeiling = false;
            framesSinceStoreLook = StoreLookEvery;
        }
        lock (gate)
        {
            foreach (var (kind, what) in pendingLines) Problem(kind, what);
            pendingLines.Clear();
        }

        if (Kitchens.ByGameScene(scene) != null)
            foreach (var p in kitchen.Check())
                Problem(p.Contains("the plate counts", StringComparison.Ordinal) ? SoakFault.Plate : SoakFault.Kitchen, p);

        CheckBalance();
        if (++framesSinceStoreLook >= StoreLookEvery)
        {
            framesSinceStoreLook = 0;
            CheckStore();
        }

        int alive = world.Objects.Count;
        if (!MostObjects.TryGetValue(scene, out var most) || alive > most) MostObjects[scene] = alive;
        if (alive > ObjectCeiling && !overCeiling)
        {
            overCeiling = true;
            Problem(SoakFault.Objects, $"{alive} objects alive at once (more than {ObjectCeiling})");
        }
    }

    void OnLine(string line)
    {
        long earned = line == Plateful.Game.Level.LevelController.WonLine ? world.Store.GetInt(Keys.CareerPrize)
            : Plateful.Game.Frontend.MoneyController.PackCoins(line);
        if (earned != 0) Interlocked.Add(ref credits, earned);
        SoakFault? kind = IsException(line) ? SoakFault.Exception : IsTypeMismatch(line) ? SoakFault.StoreType : null;
        if (kind == null) return;
        // Lines may come from the ad network's thread; they count at the next frame's check.
        lock (gate) pendingLines.Add((kind.Value, "logged: " + line));
    }

    /// <summary>A line the engine or the game writes when something threw.</summary>
    public static bool IsException(string line) =>
        line.StartsWith("Error in ", StringComparison.Ordinal) ||
        line.StartsWith("Error after fetching ", StringComparison.Ordinal) ||
        (line.StartsWith("Scene \"", StringComparison.Ordinal) && line.Contains("\" failed to build: ", StringComparison.Ordinal)) ||
        line.Contains("Exception: ", StringComparison.Ordinal);

    /// <summary>A line a reader writes when a key holds the other type: the game wrote what it cannot read back.</summary>
    static bool IsTypeMismatch(string line) =>
        line.Contains("holds a string where a number is read", StringComparison.Ordinal) ||
        line.Contains("holds a number where a string is read", StringComparison.Ordinal) ||
        line.Contains("holds a text, not a number", StringComparison.Ordinal);

    void CheckBalance()
    {
        var store = world.Store;
        int now = store.GetInt(Keys.PlayerMoney);
        int spent = 0;
        foreach (var u in FrontendScenes.Upgrades)
        {
            var key = Keys.ShopItem(u.Index);
            int owned = store.GetInt(key);
            if (owned == 1 && shopItems[key] != 1) spent += u.Price;
            shopItems[key] = owned;
        }
        long earned = Interlocked.Exchange(ref credits, 0);
        // A prize or a pack stops at the top of the range rather than wrapping round, as the game adds them.
        long expected = Math.Clamp(balance + earned, int.MinValue, int.MaxValue) - spent;
        if (now != expected)
            Problem(SoakFault.Coins, $"the balance went from {N(balance)} to {N(now)}, but the prizes, packs and purchases of the frame " +
                                     $"(+{earned.ToString(CultureInfo.InvariantCulture)}, -{N(spent)}) make {expected.ToString(CultureInfo.InvariantCulture)}");
        balance = now;
    }

    /// <summary>The keys whose readers read text; every other key the game keeps is a number.</summary>
    public static bool IsTextKey(string key) =>
        key == Keys.GameMode || key == Keys.LoadedImage || key == Keys.LevelFrom || key == Keys.CareerTable || key == Keys.PromoPictureOrder || key == Keys.Language ||
        key.StartsWith(Keys.LinkAd, StringComparison.Ordinal) || key.StartsWith(Keys.BigLoadedImage, StringComparison.Ordinal) ||
        key.StartsWith(Keys.KeyBindingPrefix, StringComparison.Ordinal);

    readonly HashSet<string> storeProblems = new(StringComparer.Ordinal);

    /// <summary>Each stored value that is wrong counts once, however many looks find it still there.</summary>
    void StoreProblem(string what)
    {
        if (storeProblems.Add(what)) Problem(SoakFault.StoreType, what);
    }

    void CheckStore()
    {
        foreach (var v in world.Store.ReadAll())
        {
            bool text = IsTextKey(v.Key);
            if (v.Int == null && v.Text == null) StoreProblem($"\"{v.Key}\" holds a value no reader can use");
            else if (text && v.Text == null) StoreProblem($"\"{v.Key}\" holds the number {N(v.Int!.Value)}; it is read as text");
            else if (!text && v.Int == null) StoreProblem($"\"{v.Key}\" holds a text; it is read as a number");
            else if (v.Key == Keys.GameMode && v.Text is not (Keys.Career or Keys.FreePlay))
                StoreProblem($"\"{v.Key}\" holds \"{v.Text}\", neither mode");
            else if (v.Key.StartsWith(Keys.ShopItemPrefix, StringComparison.Ordinal) && v.Int is not (0 or 1))
                StoreProblem($"\"{v.Key}\" holds {N(v.Int!.Value)}, neither bought nor not");
        }
    }

    public void Problem(SoakFault kind, string what)
    {
        Counts[kind]++;
        if (FirstFrame < 0) FirstFrame = world.FrameCount;
        if (First.Count < Kept)
            First.Add($"{kind} in \"{scene}\" at frame {world.FrameCount.ToString(CultureInfo.InvariantCulture)} " +
                      $"({world.UnscaledTime.ToString("0.00", CultureInfo.InvariantCulture)} s): {what}");
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Detach() => world.Log.LineWritten -= OnLine;
}
