using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>
/// The kitchen's cooking processor (grill, oven or fryer): holds one raw ingredient, shows idle, ready or burnt
/// on its light, and an oven opens and closes its door. The cooking itself runs on the ingredient, which also
/// carries its own cooked and burnt looks.
/// </summary>
public class GrillController : Script
{
    /// <summary>Cooking time in seconds.</summary>
    public static float grillTimer { get => ClassWide.grillTimer; set => ClassWide.grillTimer = value; }
    /// <summary>Seconds a cooked ingredient stays good before it burns.</summary>
    public static float grillKeepWarmTimer { get => ClassWide.grillKeepWarmTimer; set => ClassWide.grillKeepWarmTimer = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public float grillTimer = 3.0f, grillKeepWarmTimer = 5.0f; }

    public bool isEmpty = true;
    public bool isWarm;
    public bool isOverburned;
    public SoundClip frySfx;
    public SoundClip readySfx;
    public SoundClip overburnSfx;
    public SoundClip ovenSfx;
    public SceneObject lightGO;
    public Material[] statusMat = Array.Empty<Material>();
    /// <summary>The fryer's upper part, shown while an item fries.</summary>
    public SceneObject? donutGrillUpperPart;
    /// <summary>The oven door was opened for a baked item, so it closes once the item has gone.</summary>
    public bool isBaked;
    public SceneObject? ovenDoorClose;
    public SceneObject? ovenDoorOpen;

    protected override void Start() => SetLight(0);

    protected override void Update()
    {
        // The kitchen's rules are looked up, not read from the store: the stored kitchen is read once per scene.
        var rules = KitchenRules.Stations;
        bool door = rules.Processor?.HasDoor == true;
        if (isWarm)
        {
            SetLight(1);
            if (door) { isBaked = true; SetDoor(open: true); }
        }
        else if (isOverburned) SetLight(2);
        else
        {
            SetLight(0);
            if (door && isBaked)
            {
                isBaked = false;
                if (rules.LogLines.DoorClosed is { } line) Log.Write(line);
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
