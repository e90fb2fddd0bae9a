using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Carried by every ingredient: follows the finger, lands on the plate or goes onto the cooking processor,
/// cooks, keeps warm and burns there, can be picked again when cooked or thrown away when burnt. What differs
/// between kitchens comes from the kitchen's rules. This file: set-up, the per-frame dispatch, the first drag
/// and a ready item landing on the plate; cooking, burning and the second drag have files of their own.
/// </summary>
public partial class ProductMover : Script
{
    public int factoryID;
    public bool needsProcess;
    public bool processFlag;
    public bool isProcessed;
    public bool isOverburned;
    public bool isProcessing;
    /// <summary>The ingredient's own looks: element 0 raw, 1 cooked, 2 burnt.</summary>
    public Material[] beforeAfterMat = Array.Empty<Material>();
    /// <summary>A topping's looks by the id of the base it lands on (empty for an ingredient that is not decorated).</summary>
    public Material?[] looksOnBase = Array.Empty<Material?>();
    /// <summary>The base whose look a topping takes while no base of its own has landed; 0 keeps its own look.</summary>
    public int lookWithoutBase;
    public SceneObject? target;
    public bool canGetDragged;
    public SceneObject? serverPlate;
    public SceneObject? grill;
    public SceneObject? trashBin;
    public bool isFinished;
    public float minDeliveryDistance = 1f;
    public Vector3 tmpPos;
    public RaycastHit hitInfo;
    public Ray ray;
    public SceneObject? money3dText;
    public float myDistance;
    public Vector3 _Pos;
    /// <summary>How far cooking has got (0 to 1), and then how much of the keep-warm time has gone: what the processor's gauge shows.</summary>
    public float cookProgress, keepWarmProgress;

    /// <summary>Cake layer most recently put in the oven of the cake kitchen.</summary>
    public static int cakeSelected { get => Decorations.InProcessor(Kitchens.Cake); set => Decorations.SetInProcessor(Kitchens.Cake, value); }
    /// <summary>Cake layer most recently landed on the plate in the cake kitchen.</summary>
    public static int cakeSelectedForDec { get => Decorations.OnPlate(Kitchens.Cake); set => Decorations.SetOnPlate(Kitchens.Cake, value); }
    /// <summary>Donut most recently put in the fryer of the donut kitchen.</summary>
    public static int DonutSelected { get => Decorations.InProcessor(Kitchens.FryFood); set => Decorations.SetInProcessor(Kitchens.FryFood, value); }
    /// <summary>Donut most recently landed on the plate in the donut kitchen.</summary>
    public static int DonutSelectedForDec { get => Decorations.OnPlate(Kitchens.FryFood); set => Decorations.SetOnPlate(Kitchens.FryFood, value); }

    // A press anywhere on the processor takes what waits on it, as a press on the item itself does: the item is
    // small and may have a hole (a ring donut), and a player reaches for the grill it lies on.

    /// <summary>The kitchen being played, as the stations read it (default 1).</summary>
    static int Food => Kitchens.StoredFoodType(1);
    static KitchenRules Rules => KitchenRules.Stations;

    /// <summary>An item in hand stands the keep-warm clock still; the plate, though it holds the hand, does not.</summary>
    static bool ItemCarried => IngredientsController.itemIsInHand && !PlateController.isCarried;
    GrillController? Processor => grill?.GetComponent<GrillController>();

    protected override void Start()
    {
        isFinished = processFlag = isProcessed = isOverburned = isProcessing = false;
        canGetDragged = true;
        minDeliveryDistance = 1f;
        serverPlate = FindWithTag("serverPlate");
        grill = FindWithTag("grill");
        trashBin = FindWithTag("trashbin");
        target = needsProcess ? grill : serverPlate;
    }

    protected override void Update()
    {
        bool released = KitchenInput.PointerReleased;
        if (KitchenInput.PointerHeld && canGetDragged) followInputPosition();
        if (released && !isFinished && !needsProcess) { canGetDragged = false; checkCorrectPlacement(); }
        if (released && !isFinished && needsProcess) { canGetDragged = false; checkCorrectPlacementOnProcessor(); }
        if (Object.IsRemoved || !Enabled) return;
        if (needsProcess && !MainGameController.deliveryQueueIsFull && !IngredientsController.itemIsInHand)
        {
            if (isProcessed && !isOverburned) manageSecondDrag();
            else if (isProcessed && isOverburned) manageDiscard();
        }
        if (!processFlag || (isProcessed && target == serverPlate)) changeTargetsColor(target);
    }

    public void followInputPosition()
    {
        _Pos = KitchenInput.Carry(Object);
    }

    public void changeTargetsColor(SceneObject? _target)
    {
        if (!IngredientsController.itemIsInHand || !SceneObject.Alive(_target)) return;
        myDistance = Vector3.Distance(_target!.Position, Object.Position);
        KitchenInput.SetColor(_target, KitchenInput.IsOver(Object, _target) ? KitchenInput.Highlight : Color.White);
    }

    // ---------------------------------------------------------------- a ready ingredient onto the plate

    public void checkCorrectPlacement()
    {
        if (!SceneObject.Alive(serverPlate) || !KitchenInput.IsOver(Object, serverPlate))
        {
            Remove(Object);
            isFinished = true;
            return;
        }
        var plate = serverPlate!;
        var rules = Rules;
        int food = Food;
        Object.SetParent(plate);
        int n = MainGameController.deliveryQueueItems;
        WriteLog(rules.Ingredient(factoryID)?.LandedLog);
        closeOvenDoor();
        WriteLog(rules.LogLines.ReadyLanded);
        StackOnPlate(rules.StackFor(factoryID, cooked: false).Above(n), n);
        if (looksOnBase.Length > 0 && Decorations.LookFor(this, food) is { } look) SetLook(look);
        AddToQueue(plate);
        isFinished = true;
    }

    void StackOnPlate(float dy, int n)
    {
        var p = serverPlate!.Position;
        Object.Position = new Vector3(p.X, p.Y + dy, p.Z - (0.2f * n + 0.1f));
    }

    void AddToQueue(SceneObject plate)
    {
        KitchenInput.Settle(Object);
        MainGameController.deliveryQueueItems += 1;
        MainGameController.deliveryQueueItemsContent.Add(factoryID);
        KitchenInput.SetColor(plate, Color.White);
        Enabled = false;
    }

    // ---------------------------------------------------------------- shared by the steps

    void SetLook(Material look)
    {
        var r = Object.GetComponent<Renderer>();
        if (r != null) r.Material = look;
    }

    /// <summary>Its own cooked (1) or burnt (2) look.</summary>
    void SetOwnLook(int look)
    {
        if (look < beforeAfterMat.Length && beforeAfterMat[look] != null) SetLook(beforeAfterMat[look]);
        else Log.Write($"{Object.Name}: has no look {look.ToString(CultureInfo.InvariantCulture)} for this step; keeping its own");
    }

    void WriteLog(string? line)
    {
        if (line != null) Log.Write(line.Replace("{id}", factoryID.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public void closeOvenDoor()
    {
        if (Rules.Processor is not { HasDoor: true } || isOverburned) return;
        Processor?.SetDoor(open: false);
    }

    void PutOnProcessor(float dy)
    {
        KitchenInput.Settle(Object);
        var p = grill!.Position;
        Object.SetParent(grill);
        Object.Position = new Vector3(p.X, p.Y + dy, p.Z - 0.1f);
    }

    /// <summary>Back onto the processor after a drop out of reach, where the processor holds its item.</summary>
    void PutBackOnProcessor(bool closeDoor, string? logLine)
    {
        var kind = Rules.Processor;
        if (closeDoor) closeOvenDoor();
        WriteLog(logLine);
        // A kitchen without a processor kind puts it back on top, as a grill does.
        PutOnProcessor((kind ?? ProcessorKind.Grill).ItemHeight);
    }
}
