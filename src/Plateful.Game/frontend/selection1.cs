using Plateful.Engine;
using Plateful.Game.Build;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>Kitchen selection: records the chosen kitchen, opens its first level on the first visit and loads
/// its level selection. One operation per kitchen, bound to the kitchen buttons.</summary>
public class selection1 : Script
{
    public static selection1? instance { get => Kept.Value; set => Kept.Value = value; }
    public static selection1? Instance => instance;
    static InstanceOf<selection1> Kept => World.Current.Session<InstanceOf<selection1>>();

    public SceneObject? adLoadBg;
    public SceneObject? handIndi;
    public SoundPlayer? selecSound;
    public int isFirstTime;
    public int isComeFromMain;
    public int isFirstTimePizza;
    public int isFirstTimeGrill;
    public int isFirstTimeFryFood;
    public int isFirstTimeCake;

    protected override void Awake() => isComeFromMain = SettingsStore.GetInt(Keys.ComeFrmMain);

    protected override void Start() => instance = this;

    public void selectionBurger() => Choose(Kitchens.Burger, ref isFirstTime);
    public void selectionPizza() => Choose(Kitchens.Pizza, ref isFirstTimePizza);
    public void selectionGrill() => Choose(Kitchens.Grill, ref isFirstTimeGrill);
    public void selectionFryFood() => Choose(Kitchens.FryFood, ref isFirstTimeFryFood);
    public void selectionCake() => Choose(Kitchens.Cake, ref isFirstTimeCake);

    /// <summary>Chooses any kitchen of the table by its code: the five through their own operations, a kitchen a
    /// kitchen file adds as the four beyond the burger are chosen.</summary>
    public void selectionKitchen(int foodType)
    {
        switch (foodType)
        {
            case Kitchens.Burger: selectionBurger(); break;
            case Kitchens.Pizza: selectionPizza(); break;
            case Kitchens.Grill: selectionGrill(); break;
            case Kitchens.FryFood: selectionFryFood(); break;
            case Kitchens.Cake: selectionCake(); break;
            default:
                if (Kitchens.ByCode(foodType) == null) { Log.Write($"Kitchen selection: no kitchen {foodType}; nothing chosen"); return; }
                int firstVisit = 0;
                Choose(foodType, ref firstVisit);
                break;
        }
    }

    /// <summary>Chooses the kitchen; <paramref name="firstVisit"/> is that kitchen's field for its first-visit value.</summary>
    void Choose(int code, ref int firstVisit)
    {
        var k = Kitchens.ByCode(code)!;
        if (code == Kitchens.Burger) SettingsStore.SetString(Keys.GameMode, Keys.Career);
        firstVisit = Stored.Int(k.FirstVisitKey, 0);
        if (firstVisit != 2)
        {
            SettingsStore.SetInt(k.FirstVisitKey, 2);
            SettingsStore.SetInt(k.UnlockKey, 1);
        }
        selecSound?.Play();
        SettingsStore.SetInt(Keys.FoodType, code);
        Scene.Load(k.SelectionScene);
    }

    public void GoToMain()
    {
        selecSound?.Play();
        Scene.Load("MainScene");
    }

    /// <summary>The publisher's page in the store.</summary>
    public void MoreGame() => Links.Open(BuildSettings.Current.DeveloperPageUrl);
}
