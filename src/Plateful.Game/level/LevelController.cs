using System.Collections;
using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>
/// What both level controllers do: reset the level state, read mode, goal and time, run the clock and texts,
/// spawn customers into free seats and start the outcome check every frame. Subclasses differ in a few steps.
/// </summary>
public abstract class LevelController : Script
{
    /// <summary>The outcome check's lines: what the log (and whoever reads it: replays, tools) says of a level.</summary>
    public const string WonLine = "Wow, You beat the level! :)", LostLine = "Time is up! You have failed :(",
        FreeplayGoalLine = "Wow, You beat the goal in freeplay mode. But You can continue... :)";

    public SceneObject[] customers;
    public bool[] availableSeatForCustomers;
    public Vector3[] seatPositions;
    public SceneObject[] additionalItems = Array.Empty<SceneObject>();
    public SceneObject endGamePlane;
    public SceneObject endGameStatus;
    public Texture[] endGameTextures;
    public SceneObject nextButton;
    public SceneObject moneyText;
    public SceneObject missionText;
    public SceneObject timeText;
    public SoundClip timeEndSfx;
    public SoundClip winSfx;
    public SoundClip loseSfx;
    public int freeplayGoalBallance = 10000;
    public int availableTime;
    public string remainingTime = "";
    public int seconds;
    public int minutes;
    public int delay;
    public bool canCreateNewCustomer;
    public List<int> freeSeatIndex = new();
    /// <summary>How the level ended, once it has: what the end panel tells.</summary>
    public LevelResult? result;

    /// <summary>The class-wide level state this controller runs on.</summary>
    protected abstract LevelState Level { get; }
    protected abstract int SpawnDelay { get; }
    /// <summary>Called after the loss's 2 s wait and its sound.</summary>
    protected virtual void AfterLoss() { }
    /// <summary>Called right after the win has been logged.</summary>
    protected virtual void AfterWinLogged() { }
    /// <summary>How many levels of the kitchen are open after this win.</summary>
    protected abstract int UnlockedAfterWin(KitchenInfo kitchen);

    /// <summary>Resets the level state and reads the level's set-up.</summary>
    public void Init()
    {
        // Every draw of the level comes from its own generator; the seed is logged so a run can be told apart.
        Log.Write("Level seed: " + Rand.StartLevel().ToString(CultureInfo.InvariantCulture));
        Time.TargetFrameRate = 50;
        var s = Level;
        s.maxSlotState = 6;
        s.deliveryQueueIsFull = false;
        s.deliveryQueueItems = 0;
        s.deliveryQueueItemsContent.Clear();
        s.totalMoneyMade = 0;
        s.gameIsFinished = false;

        nextButton?.SetActive(false);
        seconds = minutes = 0;
        delay = SpawnDelay;
        canCreateNewCustomer = false;
        for (int i = 0; i < availableSeatForCustomers.Length; i++) availableSeatForCustomers[i] = true;

        for (int i = 0; i < additionalItems.Length; i++)
            additionalItems[i]?.SetActive(SettingsStore.GetInt(Keys.ShopItem(i + 1), 0) == 1);

        LevelSaves.Reset();
        ShiftTally.Reset();
        s.gameMode = SettingsStore.HasKey(Keys.GameMode) ? SettingsStore.GetString(Keys.GameMode) : Keys.FreePlay;
        // The kitchen is read here, once for the whole scene (nothing in a level writes it).
        if (Kitchens.ReadStored() is int food && Kitchens.ByCode(food) == null)
            Log.Write($"Stored \"{Keys.FoodType}\" {food.ToString(CultureInfo.InvariantCulture)} matches no kitchen: the stations keep their default rules and no tutorial runs");
        if (s.gameMode == Keys.FreePlay)
        {
            s.requiredBalance = freeplayGoalBallance;
            s.gameTime = 0;
            s.canUseCandy = true;
        }
        else if (s.gameMode == Keys.Career)
        {
            s.requiredBalance = SettingsStore.GetInt(Keys.CareerGoalBallance);
            availableTime = SettingsStore.GetInt(Keys.CareerAvailableTime);
            s.canUseCandy = SettingsStore.GetInt(Keys.CanUseCandy) == 1;
            // The level's own pace, when it has one: later levels send customers sooner.
            int arrival = SettingsStore.GetInt(Keys.CareerArrival);
            if (arrival > 0) delay = Math.Clamp(arrival, Scenes.LevelTables.MinArrival, Scenes.LevelTables.MaxArrival);
        }
        else
        {
            // Goal, clock and candy keep what they held: the level never runs its clock. Say why, once.
            Log.Write($"Stored \"{Keys.GameMode}\" \"{GameLog.Value(s.gameMode)}\" is neither \"{Keys.Career}\" nor \"{Keys.FreePlay}\": the clock stands still and the level never ends");
        }
    }

    protected override void Start() => StartRoutine(FirstSpawnWait());

    IEnumerator FirstSpawnWait()
    {
        yield return new WaitSeconds(2f);
        canCreateNewCustomer = true;
    }

    protected override void Update()
    {
        var s = Level;
        s.deliveryQueueIsFull = s.deliveryQueueItems >= s.maxSlotState;
        if (!s.gameIsFinished)
        {
            NoteAssists();
            manageClock();
            manageGuiTexts();
            // The check runs every frame; as a routine only when it has an outcome to play out over time.
            if (OutcomeOf(s) != Outcome.None) StartRoutine(checkGameWinState());
        }
        if (canCreateNewCustomer && !s.gameIsFinished && monitorAvailableSeats() != 0)
            createCustomer(freeSeatIndex[Rand.Range(0, freeSeatIndex.Count)]);
    }

    public void manageClock()
    {
        var s = Level;
        if (s.gameIsFinished) return;
        float t = Time.TimeSinceSceneLoad;
        float v;
        if (s.gameMode == Keys.FreePlay) { s.gameTime = (int)t; v = t; }
        else if (s.gameMode == Keys.Career) v = AssistedTime - t;
        else return;
        int c = (int)MathF.Ceiling(v);
        // The seconds left are the ones the clock shows, so the level is lost only once it reads "00 : 00".
        if (s.gameMode == Keys.Career) s.gameTime = c;
        seconds = c % 60;
        minutes = c / 60;
        // The texts change a few times a second at most; they are written when they do, not every frame.
        if (c == shownClock && remainingTime.Length > 0) return;
        shownClock = c;
        remainingTime = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);
        SetText(timeText, remainingTime);
    }

    int shownClock = int.MinValue;

    /// <summary>The level's time with the slower clock when it is on (it may be turned on or off at any moment).</summary>
    int AssistedTime => State.PlayerOptions.ClockFactor == 1 ? availableTime : (int)MathF.Round(availableTime * State.PlayerOptions.ClockFactor);

    /// <summary>The assists that have been on at some moment of this level.</summary>
    public Assists assistsUsed;

    void NoteAssists() => assistsUsed |= AssistsNow();

    static Assists AssistsNow() =>
        (State.PlayerOptions.ClockFactor != 1 ? Assists.SlowerClock : 0) |
        (State.PlayerOptions.PatienceFactor != 1 ? Assists.MorePatience : 0) |
        (State.PlayerOptions.NoBurning ? Assists.NoBurning : 0);
    int? shownMoney, shownGoal;

    public void manageGuiTexts()
    {
        var s = Level;
        if (shownMoney != s.totalMoneyMade)
        {
            shownMoney = s.totalMoneyMade;
            SetText(moneyText, Money(s.totalMoneyMade));
        }
        if (shownGoal != s.requiredBalance)
        {
            shownGoal = s.requiredBalance;
            SetText(missionText, Money(s.requiredBalance));
        }
    }

    /// <summary>An amount as the player reads money: "$120", and "-$15" below zero.</summary>
    public static string Money(int amount) => amount < 0
        ? "-$" + (-(long)amount).ToString(CultureInfo.InvariantCulture)
        : "$" + amount.ToString(CultureInfo.InvariantCulture);

    static void SetText(SceneObject? o, string text)
    {
        var t = o?.GetComponent<TextMesh>();
        if (t != null) t.Text = text;
    }

    /// <summary>Rebuilds the free seat list; -1 when a seat is free, 0 when none is.</summary>
    public int monitorAvailableSeats()
    {
        freeSeatIndex.Clear();
        for (int i = 0; i < availableSeatForCustomers.Length; i++)
            if (availableSeatForCustomers[i]) freeSeatIndex.Add(i);
        return freeSeatIndex.Count > 0 ? -1 : 0;
    }

    public void createCustomer(int _seatIndex)
    {
        canCreateNewCustomer = false;
        StartRoutine(reactiveCustomerCreation());
        int template = Rand.Range(0, customers.Length);
        availableSeatForCustomers[_seatIndex] = false;
        // The customer's own set-up runs inside the clone call, before its seat is known.
        var clone = Clone(customers[template], new Vector3(-11f, 0.8f, 0.2f), MathUtil.Euler(0, 180, 0));
        var cc = clone.GetComponent<CustomerController>();
        if (cc == null) return;
        cc.mySeat = _seatIndex;
        cc.destination = seatPositions[_seatIndex];
    }

    public IEnumerator reactiveCustomerCreation()
    {
        yield return new WaitSeconds(delay);
        canCreateNewCustomer = true;
    }

    public void playNormalSfx(SoundClip? clip) => Kitchen.KitchenInput.PlayOnce(Object, clip);

    enum Outcome { None, Lost, Won, FreeplayGoal }

    /// <summary>What the outcome check finds now: its three tests, in their order, at most one of them.</summary>
    static Outcome OutcomeOf(LevelState s) =>
        s.gameIsFinished ? Outcome.None
        : s.gameMode == Keys.Career && s.gameTime <= 0 && s.totalMoneyMade < s.requiredBalance ? Outcome.Lost
        // Reaching the goal in the very frame the last second runs out still counts as a win.
        : s.gameMode == Keys.Career && s.totalMoneyMade >= s.requiredBalance ? Outcome.Won
        : s.gameMode == Keys.FreePlay && s.totalMoneyMade >= s.requiredBalance ? Outcome.FreeplayGoal
        : Outcome.None;

    /// <summary>The outcome check, started afresh every frame while the level runs.</summary>
    public IEnumerator checkGameWinState()
    {
        var s = Level;
        var outcome = OutcomeOf(s);
        if (outcome == Outcome.Lost)
        {
            Log.Write(LostLine);
            s.gameIsFinished = true;
            var place = LevelRecords.Current();
            result = new LevelResult(false, s.totalMoneyMade, s.requiredBalance, 0, 0,
                place is { } p ? LevelRecords.Best(p.Table, p.Number).Stars : 0, false, 0, AssistWords(assistsUsed));
            ShowEndPanel(1);
            playNormalSfx(timeEndSfx);
            yield return new WaitSeconds(2f);
            playNormalSfx(loseSfx);
            AfterLoss();
            yield break;
        }

        if (outcome == Outcome.Won)
        {
            // Decided before anything is written: a write the store refuses must not bring the win round again.
            s.gameIsFinished = true;
            // A win moves the progress of the place the level was chosen on: the map's, or the kitchen's.
            var from = Frontend.LevelOrigin.Read();
            var kitchen = Frontend.LevelOrigin.MovesKitchen(from) ? Kitchens.ByCode(Kitchens.StoredFoodType(1)) : null;
            int prize = SettingsStore.GetInt(Keys.CareerPrize);
            // Stars by the time left when the goal was met; the level's best is kept with the rest of the win.
            // The slower clock helps to win, not to earn stars: those go by the level's own time.
            NoteAssists();
            int extra = assistsUsed.HasFlag(Assists.SlowerClock) ? Math.Max(0, (int)MathF.Round(availableTime * State.PlayerOptions.AssistFactor) - availableTime) : 0;
            int left = Math.Max(0, s.gameTime - extra), stars = LevelRecords.StarsFor(left), before = 0;
            // One step on disk: a kill part-way must never keep the prize without the unlock (a replay pays again).
            SettingsStore.Together(() => before = SaveWin(from, kitchen, prize, stars, s.totalMoneyMade, left));
            Log.Write(WonLine);
            AfterWinLogged();
            ShowEndPanel(0);
            playNormalSfx(winSfx);
            result = new LevelResult(true, s.totalMoneyMade, s.requiredBalance, left, stars, Math.Max(stars, before), stars > before, Math.Max(0, prize),
                AssistWords(assistsUsed));
            if (assistsUsed != 0) Log.Write("Won with: " + result.Assists);
            nextButton?.SetActive(true);
            yield break;
        }

        if (outcome == Outcome.FreeplayGoal)
        {
            Log.Write(FreeplayGoalLine);
            playNormalSfx(winSfx);
        }
    }

    /// <summary>The assists as the end panel names them: "slower clock, no burning".</summary>
    public static string AssistWords(Assists a)
    {
        var words = new List<string>(3);
        if (a.HasFlag(Assists.SlowerClock)) words.Add("slower clock");
        if (a.HasFlag(Assists.MorePatience)) words.Add("more patient customers");
        if (a.HasFlag(Assists.NoBurning)) words.Add("no burning");
        return string.Join(", ", words);
    }

    void ShowEndPanel(int picture)
    {
        endGamePlane?.SetActive(true);
        var r = endGameStatus?.GetComponent<Renderer>();
        if (r != null && endGameTextures != null && picture < endGameTextures.Length)
            r.Material.MainTexture = endGameTextures[picture];
    }

    /// <summary>What a win stores, in this order: the map's progress, the prize, the kitchen's next level, then the
    /// level's best. Returns the level's best stars before this win.</summary>
    int SaveWin(string? from, KitchenInfo? kitchen, int prize, int stars, int takings, int timeLeft)
    {
        if (Frontend.LevelOrigin.MovesMap(from)) saveCareerProgress();
        LevelSaves.SetInt(Keys.PlayerMoney, Frontend.Coins.Add(SettingsStore.GetInt(Keys.PlayerMoney), prize));
        if (kitchen != null)
        {
            // An earlier level's win never closes levels that are already open.
            int open = SettingsStore.GetInt(kitchen.UnlockKey, 1);
            LevelSaves.SetInt(kitchen.UnlockKey, Math.Max(open, UnlockedAfterWin(kitchen)));
        }
        return LevelRecords.Current() is { } place ? LevelRecords.RecordWin(place, stars, takings, timeLeft) : 0;
    }

    public void saveCareerProgress()
    {
        int advance = SettingsStore.GetInt(Keys.UserLevelAdvance);
        if (advance < SettingsStore.GetInt(Keys.CareerLevelId))
            LevelSaves.SetInt(Keys.UserLevelAdvance, advance + 1);
    }
}

/// <summary>The assists a level can be played with.</summary>
[Flags]
public enum Assists { SlowerClock = 1, MorePatience = 2, NoBurning = 4 }
