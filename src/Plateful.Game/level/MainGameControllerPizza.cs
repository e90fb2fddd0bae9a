using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>
/// A second level controller with its own class-wide level state, an 11 s spawn delay, no ads and its own
/// unlock rule. Nothing else reads its state, so a scene that uses it still needs a <see cref="MainGameController"/>
/// for customers and stations; no shipped scene carries both, as that would double the spawning.
/// </summary>
public class MainGameControllerPizza : LevelController
{
    sealed class ClassWide
    {
        public readonly LevelState state = new();
    }

    static LevelState state => World.Current.Session<ClassWide>().state;

    public static string gameMode { get => state.gameMode; set => state.gameMode = value; }
    public static int requiredBalance { get => state.requiredBalance; set => state.requiredBalance = value; }
    public static int gameTime { get => state.gameTime; set => state.gameTime = value; }
    public static bool canUseCandy { get => state.canUseCandy; set => state.canUseCandy = value; }
    public static int totalMoneyMade { get => state.totalMoneyMade; set => state.totalMoneyMade = value; }
    public static bool gameIsFinished { get => state.gameIsFinished; set => state.gameIsFinished = value; }
    public static int deliveryQueueItems { get => state.deliveryQueueItems; set => state.deliveryQueueItems = value; }
    public static List<int> deliveryQueueItemsContent => state.deliveryQueueItemsContent;
    public static bool deliveryQueueIsFull { get => state.deliveryQueueIsFull; set => state.deliveryQueueIsFull = value; }
    public static int maxSlotState { get => state.maxSlotState; set => state.maxSlotState = value; }
    public static int globalTrashLoss { get => state.globalTrashLoss; set => state.globalTrashLoss = value; }

    protected override LevelState Level => state;
    protected override int SpawnDelay => 11;

    protected override void Awake() => Init();

    protected override int UnlockedAfterWin(KitchenInfo kitchen) => SettingsStore.GetInt(kitchen.UnlockKey, 1) + 1;
}
