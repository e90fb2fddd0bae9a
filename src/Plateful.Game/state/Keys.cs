namespace Plateful.Game.State;

/// <summary>Every key the game keeps in the settings store. The odd spellings are the stored names; do not correct them.</summary>
public static class Keys
{
    // kitchen and mode
    public const string FoodType = "FoodType";
    public const string GameMode = "gameMode";
    public const string Career = "CAREER";
    public const string FreePlay = "FREEPLAY";

    // career level set-up, written together before a career level loads
    public const string CareerLevelId = "careerLevelID";
    public const string CareerPrize = "careerPrize";
    public const string CareerGoalBallance = "careerGoalBallance";
    public const string CareerAvailableTime = "careerAvailableTime";
    public const string AvailableProducts = "availableProducts";
    public const string CareerProductPrefix = "careerProduct_";
    public const string CanUseCandy = "canUseCandy";
    /// <summary>Seconds between customers for the level; 0 or absent keeps the kitchen's own pace.</summary>
    public const string CareerArrival = "careerArrival";
    /// <summary>The customers' patience for the level in percent of their own; absent is 100.</summary>
    public const string CareerPatience = "careerPatience";
    /// <summary>Seconds left on the clock when the goal is met that earn two and three stars.</summary>
    public const string CareerStarTwo = "careerStarTwo", CareerStarThree = "careerStarThree";
    /// <summary>Where the level comes from: its level file's name and its 1-based place there.</summary>
    public const string CareerTable = "careerTable", CareerNumber = "careerNumber";

    // a level's best result: written on every win that betters it, read by the level buttons, the map and the end panel
    public const string BestStarsPrefix = "bestStars-", BestTakingsPrefix = "bestTakings-", BestTimeLeftPrefix = "bestTimeLeft-";

    // career progress, coins and shop
    public const string UserLevelAdvance = "userLevelAdvance";
    public const string PlayerMoney = "PlayerMoney";
    public const string ShopItemPrefix = "shopItem-";

    // navigation
    public const string ComeFrmMain = "comeFrmMain";
    public const string LevelNo = "LevelNo";
    /// <summary>The scene a level was chosen on: the career map, a kitchen's level selection, "Menu-vx" for free play,
    /// or "" for a level opened straight from the command line. A win moves that place's progress only, and the end
    /// panel leads back there. Absent in stores from before it was kept: a win then moves both, as it always did.</summary>
    public const string LevelFrom = "levelFrom";

    // ads and cross-promotion
    public const string AppOpenAd = "appOpenAd";
    public const string LinkAd = "linkAd";
    public const string LinkAd3 = "linkAd3";
    public const string LinkAd7 = "linkAd7";
    public const string LinkAd8 = "linkAd8";
    public const string LinkAd9 = "linkAd9";
    public const string LoadedImage = "LoadedImage";
    public const string BigLoadedImageZ = "BigLoadedImageZ";
    public const string BigLoadedImageZ2 = "BigLoadedImageZ2";
    public const string BigLoadedImageZ3 = "BigLoadedImageZ3";
    public const string BigLoadedImage5 = "BigLoadedImage5";
    public const string First = "First";
    public const string First2Z = "First2Z";
    public const string First2Z2 = "First2Z2";
    public const string First2Z3 = "First2Z3";
    public const string First5 = "First5";
    public const string ExitImageisLaoded = "ExitImageisLaoded";
    public const string BigLoadedImage = "BigLoadedImage";
    public const string First2 = "First2";
    /// <summary>The consent screen's answer: 1 personalised ads, 0 not; absent until the player chooses.</summary>
    public const string PersonalisedAds = "PersonalisedAds";
    /// <summary>The store link of the game a stored promotion picture shows ("linkAd-LoadedImage" beside
    /// "LoadedImage"): a tap on the picture opens its own game, whatever the role's link key holds by then.</summary>
    public static string PictureLink(string pictureKey) => "linkAd-" + pictureKey;
    /// <summary>The stored promotion pictures, oldest first (comma-separated keys): the first to go when their
    /// copies together grow past the budget.</summary>
    public const string PromoPictureOrder = "promoPictureOrder";

    // desktop comforts: the window and the player's sound settings
    public const string Fullscreen = "Fullscreen";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string SoundMuted = "SoundMuted";
    /// <summary>Size of screen controls and their texts in percent: 100, 125 or 150.</summary>
    public const string UiScale = "UiScale";
    /// <summary>The window's antialiasing: 1 on, 0 off; anything else follows the GL renderer (off on software rasterisers).</summary>
    public const string Antialiasing = "Antialiasing";
    /// <summary>Everything's volume in percent, over music and effects: 0 to 100.</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>Frame pacing: 0 the game's own, -1 the display's vsync, else a cap in frames per second.</summary>
    public const string FrameLimit = "FrameLimit";
    /// <summary>1: states told by colour alone (patience, cooking) also carry a mark of their own.</summary>
    public const string ColourMarks = "ColourMarks";
    /// <summary>1 (the default): a level pauses when the window loses the focus; 0: it plays on.</summary>
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";
    /// <summary>Assists, 1 on: the level's time x 1.5, customers' patience x 1.5, nothing burns; and no pulsing,
    /// shaking or flashing.</summary>
    public const string AssistSlowClock = "AssistSlowClock", AssistPatience = "AssistPatience", AssistNoBurning = "AssistNoBurning";
    public const string ReduceMotion = "ReduceMotion";
    /// <summary>"KeyBinding-" + an action's name: the name of the key the player bound to it.</summary>
    public const string KeyBindingPrefix = "KeyBinding-";
    /// <summary>The player's language: one of the game's codes ("en", "de", "pt-BR", ...); absent or empty follows the desktop's.</summary>
    public const string Language = "language";

    /// <summary>"careerProduct_" + i, with i in decimal without leading zeros.</summary>
    public static string CareerProduct(int i) => CareerProductPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"bestStars-" + table + "-" + n (the stars of the level's best win, 1 to 3; absent: never won), and so on.</summary>
    public static string BestStars(string table, int n) => BestStarsPrefix + table + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string BestTakings(string table, int n) => BestTakingsPrefix + table + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string BestTimeLeft(string table, int n) => BestTimeLeftPrefix + table + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"shopItem-" + n, with n in decimal without leading zeros.</summary>
    public static string ShopItem(int n) => ShopItemPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
