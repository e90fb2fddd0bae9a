using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>
/// An ingredient dispenser: touching it creates one ingredient under the finger, ready for the plate or raw
/// for the cooking processor. Also owns the kitchen-wide hand lock that lets one item be carried at a time.
/// </summary>
public class IngredientsController : KitchenDispenser
{
    public List<SceneObject> ingredientsArray = new();
    public int factoryID;
    public bool needsProcess;
    /// <summary>True while the player carries any kitchen item.</summary>
    public static bool itemIsInHand { get => ClassWide.itemIsInHand; set => ClassWide.itemIsInHand = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public bool itemIsInHand; }
    public SceneObject? grill;
    public SceneObject? prod;
    public SceneObject? rawProd;

    static readonly Vector3 DefaultScale = new(0.17f, 0.01f, 0.135f);

    protected override void Awake()
    {
        delayTime = 1f;
        // A value left over from the previous level must not block this one.
        itemIsInHand = false;
    }

    protected override void Start() => grill = FindWithTag("grill");

    protected override void Update()
    {
        managePlayerDrag();
        if (KitchenInput.PointerReleased) itemIsInHand = false;
    }

    public void managePlayerDrag()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null) return;
        if (picked.Tag != "ingredient" || picked.Name != Object.Name) return;
        if (itemIsInHand) return;
        if (needsProcess) createRawIngredient();
        else createIngredient();
    }

    SceneObject? Template()
    {
        int i = factoryID - 1;
        if (i >= 0 && i < ingredientsArray.Count && ingredientsArray[i] != null) return ingredientsArray[i];
        Log.Write($"Dispenser '{Object.Name}' has no ingredient template for id {factoryID} ({ingredientsArray.Count} templates)");
        return null;
    }

    public void createIngredient()
    {
        if (!canCreate || MainGameController.gameIsFinished || MainGameController.deliveryQueueIsFull) return;
        var template = Template();
        if (template == null) return;
        prod = Clone(template, Object.Position + new Vector3(0, 0, -1f), MathUtil.Euler(90, 180, 0));
        prod.Name = template.Name;
        prod.Tag = "deliveryQueueItem";
        var col = prod.GetComponent<MeshCollider>();
        if (col != null) col.Enabled = false;
        var mover = prod.GetComponent<ProductMover>();
        if (mover != null) { mover.factoryID = factoryID; mover.needsProcess = false; }
        prod.LocalScale = Scale();
        HandOut();
    }

    public void createRawIngredient()
    {
        if (!canCreate || MainGameController.gameIsFinished) return;
        var template = Template();
        if (template == null) return;
        rawProd = Clone(template, Object.Position + new Vector3(0, 0, -1f), MathUtil.Euler(90, 180, 0));
        rawProd.Name = template.Name + "-RAW";
        rawProd.Tag = "rawIngredient";
        var mover = rawProd.GetComponent<ProductMover>();
        if (mover != null) { mover.factoryID = factoryID; mover.needsProcess = true; }
        // Whatever goes into an oven is taken with its door open.
        openOvenDoor();
        rawProd.LocalScale = Scale();
        HandOut();
    }

    /// <summary>The size in hand: the ingredient's own when its kitchen gives one.</summary>
    Vector3 Scale() => KitchenRules.Stations.Ingredient(factoryID)?.HandScale ?? DefaultScale;

    public void openOvenDoor()
    {
        if (KitchenRules.Stations.Processor is not { HasDoor: true }) return;
        var g = grill?.GetComponent<GrillController>();
        if (g == null) return;
        g.ovenDoorClose?.SetActive(false);
        g.ovenDoorOpen?.SetActive(true);
    }
}
