using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;

namespace Plateful.Tools;

/// <summary>How one career level went for the chef.</summary>
public sealed record LevelOutcome(
    string Table, int Number, CareerLevel Level, int Seed, bool Won, int Takings, int TimeLeft,
    int Paid, int Missed, int Refused, int Trashed, string? Problem = null)
{
    /// <summary>Takings minus goal: what was made beyond the goal on a win, the shortfall on a loss.</summary>
    public int Margin => Takings - Level.Goal;

    /// <summary>The stars the win earned (0 for a loss), by the level's marks.</summary>
    public int Stars => Won ? Level.StarsFor(TimeLeft) : 0;

    /// <summary>The think time it was played at.</summary>
    public float Think { get; init; }
}

/// <summary>
/// Plays one career level from a fresh store, as a player who has bought nothing: the level button's set-up
/// is written, the game scene loads, and the chef serves customers through the pointer only until the level
/// ends. It serves the seated customer with the least patience left that it can still serve in time, starts a
/// coffee brewing before it builds the plate, and throws away a plate whose customer walked off.
/// </summary>
public sealed class CareerChef
{
    /// <summary>Seconds the chef waits after each gesture, as a person needs to look and reach.</summary>
    public float Think { get; init; } = 1.5f;

    /// <summary>Plays as a person (<see cref="PersonChef"/>: random points of what is drawn, reaction and think time,
    /// slips); otherwise the exact chef, which drops at the centre of each target without reacting.</summary>
    public bool Person { get; init; } = true;

    /// <param name="tables">The level tables in force in the level's world, when not the shipped ones.</param>
    public LevelOutcome Play(LevelTable table, int number, int seed, IReadOnlyList<LevelTable>? tables = null)
    {
        var level = table.Levels[number - 1];
        var kitchen = Kitchens.ByCode(table.Kitchen)!;
        using var p = new KitchenPlayer(table.GameScene, store =>
        {
            if (tables != null) LevelTables.Use(World.Current, tables);
            // What kitchen selection and the level button (or the career map's item) write before the scene loads.
            store.SetInt(Keys.FoodType, kitchen.FoodType);
            if (!table.CareerMap) store.SetInt(kitchen.LevelNumberKey, number);
            level.WriteSetup();
        }, seed);
        // The takings and the clock when the outcome is decided: customers already served may still pay afterwards.
        int? takings = null, timeLeft = null;
        p.Host.Log.LineWritten += line =>
        {
            if (takings == null && line is LevelController.WonLine or LevelController.LostLine)
            {
                takings = MainGameController.totalMoneyMade;
                timeLeft = MainGameController.gameTime;
            }
        };
        var run = new Run(p, Think);
        var person = new PersonChef(p, seed) { Think = Think };
        string? problem = null;
        // One level's failure is a line of the report, not the end of it.
        try
        {
            if (Person) person.PlayToEnd(level.Time + 10);
            else run.PlayToEnd(level.Time + 10);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { problem = $"the run failed: {e.GetType().Name}: {e.Message}"; }

        var log = p.Host.LogLines;
        bool won = log.Contains(LevelController.WonLine);
        if (won && problem == null)
        {
            int coins = p.World.Store.GetInt(Keys.PlayerMoney);
            if (coins != level.Prize) problem = $"the win paid {coins} coins, not the prize {level.Prize}";
        }
        if (!MainGameController.gameIsFinished && problem == null) problem = "the level never ended";
        // A script that threw is a game fault, even when the level was won.
        problem ??= log.FirstOrDefault(l => l.StartsWith("Error in ", StringComparison.Ordinal));

        // Counted from the game's own log: every customer announces its order, every payment and refusal is logged.
        int arrived = log.Count(l => l.Contains(" would like a ", StringComparison.Ordinal));
        int paid = log.Count(l => l.StartsWith("FinalMoney: ", StringComparison.Ordinal));
        int refused = log.Count(l => l == "Order is not correct.");
        int waiting = p.Customers.Count(c => !c.isLeaving);
        return new LevelOutcome(table.Name, number, level, seed, won, takings ?? MainGameController.totalMoneyMade,
            won ? Math.Max(0, timeLeft ?? 0) : 0, paid, Math.Max(0, arrived - paid - refused - waiting), refused, Person ? person.Trashed : run.Trashed, problem) { Think = Think };
    }

    sealed class Run
    {
        readonly KitchenPlayer p;
        readonly float think;
        public int Trashed;

        public Run(KitchenPlayer player, float thinkSeconds) { p = player; think = thinkSeconds; }

        static bool Finished => MainGameController.gameIsFinished;

        public void PlayToEnd(float maxSeconds)
        {
            double end = p.World.GameTime + maxSeconds;
            while (!Finished && p.World.GameTime < end)
            {
                CustomerController? next = null;
                p.Host.StepUntil(() => Finished || (next = Choose()) != null, 5);
                if (next != null && !Finished) Serve(next);
            }
        }

        IEnumerable<CustomerController> Waiting =>
            p.Customers.Where(c => c.isOnSeat && !c.isLeaving && !c.mainOrderIsFulfilled);

        CustomerController? Choose() =>
            Waiting.Where(c => c.currentCustomerPatience > Estimate(c))
                   .OrderBy(c => c.currentCustomerPatience)
                   .FirstOrDefault();

        /// <summary>Seconds the chef expects to need for the whole order.</summary>
        float Estimate(CustomerController c)
        {
            float cooking = c.productIngredientsIDs.Count(id => NeedsCooking(id)) * 3.6f;
            float side = c.customerSideReq < 0 ? 0 : NeedsBrewing(c) ? 2f : 1f;
            return cooking + side + (c.productIngredientsIDs.Length + 2) * (0.5f + think);
        }

        bool NeedsCooking(int id) => p.Dispenser(id).GetRequired<IngredientsController>().needsProcess;

        bool NeedsBrewing(CustomerController c) =>
            c.customerSideReq >= 0 && p.SideDispenser(c.customerSideReq + 1).GetRequired<SideRequestsController>().needsProcess;

        static bool Gone(CustomerController c) => c.Object.IsRemoved || c.isLeaving;

        void Pause() { if (think > 0) p.Host.StepSeconds(think); }

        void Serve(CustomerController c)
        {
            if (NeedsBrewing(c)) StartCup(c);
            foreach (var id in c.productIngredientsIDs)
            {
                if (Finished) return;
                p.AddIngredient(id);
                Pause();
            }
            if (Finished) return;

            var target = Gone(c) ? Waiting.FirstOrDefault(o => o.productIngredientsIDs.SequenceEqual(c.productIngredientsIDs)) : c;
            if (target == null)
            {
                p.Drag(p.Plate, p.Bin);
                Trashed++;
                Pause();
                return;
            }
            p.DeliverPlate(target);
            Pause();
            if (Finished || Gone(target) || target.customerSideReq < 0) return;
            if (NeedsBrewing(target)) CarryCup(target);
            else p.DeliverSideRequest(target);
            Pause();
        }

        SceneObject? Cup => p.World.FindAllWithTag("rawSideRequest").Concat(p.World.FindAllWithTag("sideRequest"))
            .FirstOrDefault(o => o.GetComponent<SideRequestMover>() is { processFlag: true });

        /// <summary>Puts a cup on the coffee maker unless one is there already (a cup whose customer left stays).</summary>
        void StartCup(CustomerController c)
        {
            if (Cup != null) return;
            var maker = p.CoffeeMaker.GetRequired<CoffeeMakerController>();
            if (!maker.isEmpty) return;
            var dispenser = p.SideDispenser(c.customerSideReq + 1);
            var sd = dispenser.GetRequired<SideRequestsController>();
            p.Host.StepUntil(() => sd.canCreate && !IngredientsController.itemIsInHand, 3);
            p.Drag(dispenser, p.CoffeeMaker);
            Pause();
        }

        void CarryCup(CustomerController c)
        {
            if (Cup == null) StartCup(c);
            var cup = Cup ?? throw new InvalidOperationException("the cup did not go onto the coffee maker");
            p.Host.StepUntil(() => Finished || Gone(c) || cup.GetRequired<SideRequestMover>().isProcessed, 7);
            if (Finished || Gone(c)) return;
            p.Drag(p.Host.ScreenPointOf(cup), p.Host.ScreenPointOf(c.requestBubble));
        }
    }
}
