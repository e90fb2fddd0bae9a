using System.Collections;
using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>
/// A kitchen's level selection: levels 1 to n are open, n read from the kitchen's unlock key; an open level's
/// button records the level, writes its career set-up and loads the kitchen's game scene a quarter second later.
/// The five kitchens' screens differ only in their kitchen and in the burger screen's stricter lock rules.
/// </summary>
public abstract class LevelSelectionScreen : Script
{
    /// <summary>Unlock values above this leave the buttons as the scene set them.</summary>
    public const int MaxUnlock = 23;

    public SceneObject? LevelLight;
    public List<SceneObject> Lock = new();
    public List<SceneObject> Level = new();
    public int levelLock;
    public SoundPlayer? selecSound;
    public RaycastHit hitInfo;
    public Ray ray;

    protected abstract int FoodType { get; }

    /// <summary>The burger screen logs the unlock value, opens nothing below 1 and stops the pulses of every
    /// open level before starting the newest one's; the others stop below 1 and leave earlier pulses alone.</summary>
    protected virtual bool BurgerRules => false;

    KitchenInfo Kitchen => Kitchens.ByCode(FoodType)!;

    protected override void Start() => ApplyLockState();

    void ApplyLockState()
    {
        var k = Kitchen;
        levelLock = Stored.Int(k.UnlockKey, 1);
        if (levelLock > MaxUnlock || (!BurgerRules && levelLock < 1))
        {
            Log.Write($"Level selection: {k.UnlockKey} is {levelLock.ToString(CultureInfo.InvariantCulture)}, outside 1..{MaxUnlock}; the level buttons stay as they are");
            return;
        }
        if (BurgerRules) Log.Write("levelLock=" + levelLock.ToString(CultureInfo.InvariantCulture));
        // More open levels than buttons opens every button; the last one is then the newest.
        int open = Math.Min(levelLock, Level.Count);
        if (levelLock > Level.Count)
            Log.Write($"Level selection: {k.UnlockKey} is {levelLock.ToString(CultureInfo.InvariantCulture)} and the screen has {Level.Count.ToString(CultureInfo.InvariantCulture)} levels; all are open");
        for (int j = 0; j < open; j++)
        {
            if (BurgerRules) SetPulse(Level[j], false);
            LevelLight?.SetActive(false);
            if (j < Lock.Count) Lock[j]?.SetActive(false);
            Level[j]?.Find("Stars")?.SetActive(true);
            ScreenControls.ReceiveTouches(Level[j], true);
            SetPulse(Level[open - 1], true);
            LevelLight?.SetActive(true);
            ScreenControls.MoveTo(LevelLight, Level[j]);
        }
    }

    static void SetPulse(SceneObject? button, bool on)
    {
        var pulse = button?.GetComponent<HeartBeatAnimationEffect>();
        if (pulse != null) pulse.Enabled = on;
    }

    /// <summary>Starts the level whose button was just pressed.</summary>
    public void GoToGamePlay()
    {
        var pressed = EventSystem.CurrentSelected;
        if (pressed == null || !int.TryParse(pressed.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i == int.MaxValue)
        {
            Log.Write($"Level selection: the pressed control \"{pressed?.Name}\" names no level; nothing started");
            return;
        }
        SettingsStore.SetInt(Kitchen.LevelNumberKey, i + 1);
        StartRoutine(tapManager(pressed));
        SettingsStore.SetString(Keys.GameMode, Keys.Career);
        selecSound?.Play();
    }

    /// <summary>Writes the career set-up of the pressed level and loads the game scene 0.25 s later.</summary>
    public IEnumerator tapManager(SceneObject objectHit)
    {
        Log.Write("first step");
        if (!ScreenInput.Released(out var point)) yield break;
        if (ScreenInput.RayThrough(point) is { } r) ray = r;
        Log.Write("products set");
        var setup = objectHit.GetComponent<CareerLevelSetup>();
        if (setup == null)
        {
            Log.Write($"Level selection: level button \"{objectHit.Name}\" carries no level set-up; nothing started");
            yield break;
        }
        setup.WriteSetup();
        LevelOrigin.Record(Kitchen.SelectionScene);
        yield return new WaitSeconds(0.25f);
        Scene.Load(Kitchen.GameScene);
    }

    public void GoToMenu() => Scene.Load("selection1");
}

public class selectionBurger : LevelSelectionScreen
{
    protected override int FoodType => Kitchens.Burger;
    protected override bool BurgerRules => true;
}

public class selectionPizza : LevelSelectionScreen
{
    protected override int FoodType => Kitchens.Pizza;
}

public class selectionGrill : LevelSelectionScreen
{
    protected override int FoodType => Kitchens.Grill;
}

public class selectionFryFood : LevelSelectionScreen
{
    protected override int FoodType => Kitchens.FryFood;
}

public class selectionCake : LevelSelectionScreen
{
    public SceneObject? BigAds;
    public Texture? newPhoto;
    public Texture? tempImage;

    protected override int FoodType => Kitchens.Cake;
}

/// <summary>The level selection of a kitchen beyond the five, which a kitchen file adds under a code of its own.</summary>
public class selectionKitchen : LevelSelectionScreen
{
    public int foodType;

    protected override int FoodType => foodType;
}

/// <summary>The level-selection screen of a kitchen, by its code.</summary>
public static class LevelSelectionScreens
{
    public static LevelSelectionScreen Add(SceneObject o, int foodType) => foodType switch
    {
        Kitchens.Burger => o.AddComponent<selectionBurger>(),
        Kitchens.Pizza => o.AddComponent<selectionPizza>(),
        Kitchens.Grill => o.AddComponent<selectionGrill>(),
        Kitchens.FryFood => o.AddComponent<selectionFryFood>(),
        Kitchens.Cake => o.AddComponent<selectionCake>(),
        _ when Kitchens.ByCode(foodType) != null => o.AddComponent<selectionKitchen>(x => x.foodType = foodType),
        _ => throw new ArgumentOutOfRangeException(nameof(foodType), foodType, "no such kitchen"),
    };
}
