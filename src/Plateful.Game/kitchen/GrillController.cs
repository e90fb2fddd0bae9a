using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Kitchen;

/// <summary>
/// The kitchen's cooking processor (grill, oven or fryer): holds one raw ingredient, shows idle, ready or burnt
/// on its light, and in the oven kitchens opens and closes the door. The cooking itself runs on the ingredient.
/// </summary>
public class GrillController : Script
{
    /// <summary>Cooking time in seconds.</summary>
    public static float grillTimer = 3.0f;
    /// <summary>Seconds a cooked ingredient stays good before it burns.</summary>
    public static float grillKeepWarmTimer = 5.0f;

    public bool isEmpty = true;
    public bool isWarm;
    public bool isOverburned;
    public SoundClip frySfx;
    public SoundClip readySfx;
    public SoundClip overburnSfx;
    public SoundClip ovenSfx;
    public SceneObject lightGO;
    public Material[] statusMat = Array.Empty<Material>();
    public Material[] beforeAfterMat = Array.Empty<Material>();
    public Material[] beforeAfterMatCak1 = Array.Empty<Material>();
    public Material[] beforeAfterMatCak2 = Array.Empty<Material>();
    public Material[] beforeAfterMatCak3 = Array.Empty<Material>();
    public Material[] beforeAfterMatCak4 = Array.Empty<Material>();
    public Material[] cakeCream1 = Array.Empty<Material>();
    public Material[] cakeCream2 = Array.Empty<Material>();
    public Material[] cakeCream3 = Array.Empty<Material>();
    public Material[] cakeCream4 = Array.Empty<Material>();
    public Material[] choclateCake1 = Array.Empty<Material>();
    public Material[] choclateCake2 = Array.Empty<Material>();
    public Material[] choclateCake3 = Array.Empty<Material>();
    public Material[] choclateCake4 = Array.Empty<Material>();
    public Material[] beforeAfterMatDonut1 = Array.Empty<Material>();
    public Material[] beforeAfterMatDonut2 = Array.Empty<Material>();
    public Material[] donutCream1 = Array.Empty<Material>();
    public Material[] donutCream2 = Array.Empty<Material>();
    public SceneObject? donutGrillUpperPart;
    public bool isPizzaBaked;
    public bool isCakeBaked;
    public SceneObject? ovenDoorClose;
    public SceneObject? ovenDoorOpen;

    /// <summary>Cake layer looks by layer number 1 to 4.</summary>
    public Material[]? CakeLooks(int layer) => layer switch
    {
        1 => beforeAfterMatCak1, 2 => beforeAfterMatCak2, 3 => beforeAfterMatCak3, 4 => beforeAfterMatCak4, _ => null,
    };

    public Material[]? CakeCreams(int layer) => layer switch
    {
        1 => cakeCream1, 2 => cakeCream2, 3 => cakeCream3, 4 => cakeCream4, _ => null,
    };

    public Material[]? CakeChocolates(int layer) => layer switch
    {
        1 => choclateCake1, 2 => choclateCake2, 3 => choclateCake3, 4 => choclateCake4, _ => null,
    };

    public Material[]? DonutLooks(int donut) => donut switch { 1 => beforeAfterMatDonut1, 2 => beforeAfterMatDonut2, _ => null };

    public Material[]? DonutCreams(int donut) => donut switch { 1 => donutCream1, 2 => donutCream2, _ => null };

    protected override void Start() => SetLight(0);

    protected override void Update()
    {
        int food = SettingsStore.GetInt(Keys.FoodType, 1);
        if (isWarm)
        {
            SetLight(1);
            if (food == Kitchens.Pizza) { isPizzaBaked = true; SetDoor(open: true); }
            else if (food == Kitchens.Cake) { isCakeBaked = true; SetDoor(open: true); }
        }
        else if (isOverburned) SetLight(2);
        else
        {
            SetLight(0);
            if (food == Kitchens.Pizza && isPizzaBaked) { isPizzaBaked = false; SetDoor(open: false); }
            else if (food == Kitchens.Cake && isCakeBaked)
            {
                isCakeBaked = false;
                Log.Write("closeOveDoor5");
                SetDoor(open: false);
            }
        }
    }

    void SetLight(int look)
    {
        var r = lightGO?.GetComponent<Renderer>();
        if (r != null && look < statusMat.Length) r.Material = statusMat[look];
    }

    internal void SetDoor(bool open)
    {
        ovenDoorClose?.SetActive(!open);
        ovenDoorOpen?.SetActive(open);
    }

    public void playSfx(SoundClip? _sfx) => KitchenInput.PlayOnce(Object, _sfx);
}
