using System.Globalization;
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>
/// The level controller every game scene runs. Its class-wide level state is what customers, kitchen
/// stations and the pause menu read and write.
/// </summary>
public class MainGameController : LevelController
{
    sealed class ClassWide
    {
        public readonly LevelState state = new();
        public MainGameController? instance;
    }

    static ClassWide Shared => World.Current.Session<ClassWide>();
    static LevelState state => Shared.state;

    /// <summary>The current level controller; set when one is created, never cleared.</summary>
    public static MainGameController? Instance { get => Shared.instance; set => Shared.instance = value; }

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

    public SceneObject handIndi;
    public int handIndiCounter;
    public SceneObject[] Ing = Array.Empty<SceneObject>();
    public UIText? currentLevel;

    protected override LevelState Level => state;
    protected override int SpawnDelay => 14;

    protected override void Awake()
    {
        Init();
        Instance = this;
        if (currentLevel != null) currentLevel.Text = ShownLevelNumber().ToString(CultureInfo.InvariantCulture);
        var kitchen = Kitchens.ByCode(Kitchens.StoredFoodType(0));
        if (kitchen != null && SettingsStore.HasKey(kitchen.TutorialKey))
            foreach (var o in Ing) o?.SetActive(true);
        GoogleAdMobController.Instance?.ShowInterstitialAd();
    }

    protected override void AfterLoss()
    {
        Log.Write("Wow, You lose the level! :)");
        GoogleAdMobController.Instance?.ShowInterstitialAd();
    }

    protected override void AfterWinLogged() => GoogleAdMobController.Instance?.ShowInterstitialAd();

    /// <summary>
    /// The number in the top bar: "LevelNo" when something stores it; else the level being played, the career
    /// map's place of its level or the number chosen in this kitchen's level selection. Nothing in the game writes
    /// "LevelNo", so reading it alone showed "Level 0" in every level.
    /// </summary>
    static int ShownLevelNumber()
    {
        if (SettingsStore.HasKey(Keys.LevelNo)) return SettingsStore.GetInt(Keys.LevelNo, 0);
        int onTheMap = SettingsStore.GetInt(Keys.CareerLevelId, 0);
        if (onTheMap > 0) return onTheMap;
        var kitchen = Kitchens.ByGameScene(Scene.ActiveName) ?? Kitchens.ByCode(Kitchens.StoredFoodType(0));
        return kitchen == null ? 0 : SettingsStore.GetInt(kitchen.LevelNumberKey, 0);
    }

    protected override int UnlockedAfterWin(KitchenInfo kitchen) => SettingsStore.GetInt(kitchen.LevelNumberKey, 0) + 1;
}
