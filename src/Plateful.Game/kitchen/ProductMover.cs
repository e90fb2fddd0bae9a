using System.Collections;
using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Carried by every ingredient: follows the finger, lands on the plate or goes onto the cooking processor,
/// cooks, keeps warm and burns there, can be picked again when cooked or thrown away when burnt.
/// </summary>
public class ProductMover : Script
{
    public int factoryID;
    public bool needsProcess;
    public bool processFlag;
    public bool isProcessed;
    public bool isOverburned;
    public bool isProcessing;
    public Material[] beforeAfterMat = Array.Empty<Material>();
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
    /// <summary>Cake layer most recently put in the oven.</summary>
    public static int cakeSelected;
    /// <summary>Cake layer most recently landed on the plate.</summary>
    public static int cakeSelectedForDec;
    /// <summary>Donut most recently put in the fryer.</summary>
    public static int DonutSelected;
    /// <summary>Donut most recently landed on the plate.</summary>
    public static int DonutSelectedForDec;
    public float myDistance;
    public Vector3 _Pos;

    static int Food => SettingsStore.GetInt(Keys.FoodType, 1);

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
        KitchenInput.SetColor(_target, myDistance < minDeliveryDistance ? KitchenInput.Highlight : Color.White);
    }

    // ---------------------------------------------------------------- ready ingredient onto the plate

    public void checkCorrectPlacement()
    {
        if (!SceneObject.Alive(serverPlate) || Vector3.Distance(serverPlate!.Position, Object.Position) >= minDeliveryDistance)
        {
            Remove(Object);
            isFinished = true;
            return;
        }
        var plate = serverPlate;
        Object.SetParent(plate);
        int n = MainGameController.deliveryQueueItems;
        int food = Food;
        switch (food)
        {
            case Kitchens.Burger:
                Tutorial.Hide();
                StackOnPlate(0.35f * n, n);
                ReadyLandedTutorial(food);
                break;
            case Kitchens.Pizza:
                closeOvenDoor();
                StackOnPlate(0.15f * n, n);
                ReadyLandedTutorial(food);
                break;
            case Kitchens.FryFood:
                if (factoryID >= 3 && factoryID <= 10) Log.Write("creamDonutApplied");
                else if (factoryID == 11 || factoryID == 12) Log.Write("decDonutApplied");
                if (factoryID >= 3 && factoryID <= 12) StackOnPlate(0.4f, n);
                DonutDecoration();
                ReadyLandedTutorial(food);
                break;
            case Kitchens.Cake:
                ReadyLandedTutorial(food);
                closeOvenDoor();
                Log.Write("closeOvenDoor2");
                StackOnPlate(factoryID is >= 5 and <= 10 ? 0.4f : factoryID is 26 or 27 ? 0.5f : 0.35f * n, n);
                CakeDecoration();
                break;
            default: // sandwich grill, and any kitchen code we do not know
                StackOnPlate(0.35f * n, n);
                ReadyLandedTutorial(food);
                break;
        }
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

    void ReadyLandedTutorial(int food)
    {
        int c = Tutorial.Counter;
        if (!Tutorial.KeyAbsent(food)) { if (food == Kitchens.Burger) Tutorial.Hide(); return; }
        bool next = food switch
        {
            Kitchens.Burger => c <= 3,
            Kitchens.Pizza => c == 3,
            Kitchens.Grill => c <= 3,
            Kitchens.FryFood => c == 3,
            Kitchens.Cake => c is >= 3 and <= 4,
            _ => false,
        };
        if (food == Kitchens.Burger) Tutorial.Hide();
        if (next) Tutorial.NextStep(food);
    }

    void DonutDecoration()
    {
        if (factoryID < 3 || factoryID > 7) return;
        var set = Processor?.DonutCreams(DonutSelectedForDec);
        if (set != null) SetLook(set, factoryID - 3);
    }

    void CakeDecoration()
    {
        var g = Processor;
        if (g == null) return;
        int layer = cakeSelectedForDec;
        if (factoryID >= 5 && factoryID <= 10)
            SetLook(g.CakeCreams(layer is >= 1 and <= 4 ? layer : 1), factoryID - 5);
        else if (factoryID is 26 or 27 && layer is >= 1 and <= 4)
            SetLook(g.CakeChocolates(layer), factoryID - 26);
    }

    void SetLook(Material[]? set, int index)
    {
        var r = Object.GetComponent<Renderer>();
        if (r == null) return;
        if (set == null || index < 0 || index >= set.Length || set[index] == null)
        {
            Log.Write($"{Object.Name}: kitchen {Food} has no look {index} for this decoration; keeping its own");
            return;
        }
        r.Material = set[index];
    }

    public void closeOvenDoor()
    {
        int food = Food;
        if ((food != Kitchens.Pizza && food != Kitchens.Cake) || isOverburned) return;
        Processor?.SetDoor(open: false);
    }

    // ---------------------------------------------------------------- raw ingredient onto the processor

    public void checkCorrectPlacementOnProcessor()
    {
        var g = Processor;
        if (g == null)
        {
            Remove(Object);
            isFinished = true;
            return;
        }
        if (!g.isEmpty)
        {
            Remove(Object);
            KitchenInput.SetColor(grill, Color.White);
            return;
        }
        if (Vector3.Distance(grill!.Position, Object.Position) >= minDeliveryDistance)
        {
            Remove(Object);
            isFinished = true;
            return;
        }
        int food = Food;
        switch (food)
        {
            case Kitchens.Burger:
            case Kitchens.Grill:
                PutOnProcessor(0.75f);
                break;
            case Kitchens.Pizza:
                closeOvenDoor();
                PutOnProcessor(-0.1f);
                RawPlacedTutorial(food);
                break;
            case Kitchens.FryFood:
                PutOnProcessor(0.75f);
                RawPlacedTutorial(food);
                break;
            case Kitchens.Cake:
                closeOvenDoor();
                Log.Write("closeOvenDoor1");
                PutOnProcessor(-0.1f);
                RawPlacedTutorial(food);
                break;
        }
        KitchenInput.SetColor(grill, Color.White);
        StartRoutine(processRawIngredient());
        isFinished = true;
    }

    void PutOnProcessor(float dy)
    {
        KitchenInput.Settle(Object);
        var p = grill!.Position;
        Object.SetParent(grill);
        Object.Position = new Vector3(p.X, p.Y + dy, p.Z - 0.1f);
    }

    static void RawPlacedTutorial(int food)
    {
        if (Tutorial.KeyAbsent(food)) Tutorial.Hide();
    }

    public IEnumerator processRawIngredient()
    {
        var g = Processor;
        processFlag = true;
        isProcessed = false;
        isOverburned = false;
        isProcessing = true;
        float processTime = GrillController.grillTimer;
        float keepWarmTime = GrillController.grillKeepWarmTimer;
        var station = target?.GetComponent<GrillController>() ?? g;
        if (station != null) station.isEmpty = false;
        int food = Food;
        switch (food)
        {
            case Kitchens.Burger:
            case Kitchens.Grill:
                station?.playSfx(station.frySfx);
                break;
            case Kitchens.Pizza:
                station?.playSfx(station.ovenSfx);
                break;
            case Kitchens.FryFood:
                DonutSelected = factoryID;
                station?.donutGrillUpperPart?.SetActive(true);
                station?.playSfx(station.frySfx);
                break;
            case Kitchens.Cake:
                cakeSelected = factoryID;
                Log.Write(factoryID.ToString(CultureInfo.InvariantCulture));
                station?.playSfx(station.ovenSfx);
                break;
        }

        // Summed frame fractions fall a hair short of 1; the slack keeps cooking at exactly 3 s.
        const float slack = 1e-5f;
        float t = 0;
        do
        {
            t += Time.DeltaTime / processTime;
            yield return null;
        } while (t < 1f - slack);

        isProcessing = false;
        isProcessed = true;
        isOverburned = false;
        if (food == Kitchens.FryFood) station?.donutGrillUpperPart?.SetActive(false);
        if (station != null) { station.isWarm = true; station.playSfx(station.readySfx); }
        Object.Tag = "ingredient";
        if (Object.Name.Length >= 4) Object.Name = Object.Name[..^4];
        ApplyCookedLook(station, food, 1, withTutorial: true);
        target = serverPlate;

        float v = 0;
        do
        {
            if (!ItemCarried) v += Time.DeltaTime / keepWarmTime;
            yield return null;
        } while (v < 1f - slack);

        if (Object.Tag == "deliveryQueueItem" || ItemCarried) yield break;

        isProcessing = false;
        isProcessed = true;
        isOverburned = true;
        ApplyCookedLook(station, food, 2, withTutorial: false);
        if (station != null)
        {
            station.playSfx(station.overburnSfx);
            station.isEmpty = false;
            station.isWarm = false;
            station.isOverburned = true;
        }
        Object.Tag = "overburnedIngredient";
        target = trashBin;
    }

    /// <summary>Cooked (1) or burnt (2) look by kitchen, with the cooked step's tutorial and log lines.</summary>
    void ApplyCookedLook(GrillController? station, int food, int look, bool withTutorial)
    {
        if (beforeAfterMat.Length > 0)
        {
            switch (food)
            {
                case Kitchens.Burger:
                case Kitchens.Grill:
                    SetLook(beforeAfterMat, look);
                    break;
                case Kitchens.Pizza:
                    SetLook(station?.beforeAfterMat, look);
                    if (withTutorial && Tutorial.KeyAbsent(food)) Tutorial.NextStep(food);
                    break;
                case Kitchens.FryFood:
                    if (withTutorial && Tutorial.KeyAbsent(food)) Tutorial.NextStep(food);
                    break;
            }
        }
        if (food == Kitchens.FryFood && DonutSelected is 1 or 2)
            SetLook(station?.DonutLooks(DonutSelected), look);
        if (food == Kitchens.Cake)
        {
            if (cakeSelected is >= 1 and <= 4)
            {
                SetLook(station?.CakeLooks(cakeSelected), look);
                if (withTutorial && cakeSelected == 3) Log.Write("cake is baked");
            }
            if (withTutorial && Tutorial.KeyAbsent(food)) Tutorial.NextStep(food);
        }
    }

    // ---------------------------------------------------------------- second drag of a cooked ingredient

    public void manageSecondDrag()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null || picked.Tag != "ingredient" || picked.Name != Object.Name) return;
        IngredientsController.itemIsInHand = true;
        target = serverPlate;
        if (Food == Kitchens.Pizza) Object.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
        StartRoutine(followInputTimeIndependent());
    }

    public IEnumerator followInputTimeIndependent()
    {
        while (true)
        {
            if (!IngredientsController.itemIsInHand && target != serverPlate) yield break;
            tmpPos = KitchenInput.Carry(Object);
            if (!KitchenInput.PointerReleased) { yield return null; continue; }

            var plate = serverPlate;
            if (SceneObject.Alive(plate) && Vector3.Distance(plate!.Position, Object.Position) <= minDeliveryDistance)
            {
                Log.Write("Landed on Plate in: " + Time.GameTime.ToString(CultureInfo.InvariantCulture));
                var g = Processor;
                if (g != null) { g.isEmpty = true; g.isWarm = false; }
                Object.Tag = "deliveryQueueItem";
                var col = Object.GetComponent<MeshCollider>();
                if (col != null) col.Enabled = false;
                int n = MainGameController.deliveryQueueItems;
                int food = Food;
                switch (food)
                {
                    case Kitchens.Pizza:
                        StackOnPlate(0.35f * n, n);
                        CookedLandedTutorial(food);
                        break;
                    case Kitchens.FryFood:
                        Log.Write(" donut placed in plate after Baked");
                        DonutSelectedForDec = factoryID;
                        StackOnPlate(0.4f, n);
                        CookedLandedTutorial(food);
                        break;
                    case Kitchens.Cake:
                        cakeSelectedForDec = factoryID;
                        StackOnPlate(0.4f, n);
                        CookedLandedTutorial(food);
                        break;
                    default:
                        StackOnPlate(0.35f * n, n);
                        break;
                }
                Object.SetParent(plate);
                AddToQueue(plate);
                yield break;
            }

            // Back on the processor, and the carry ends here: a press in the next frame must find it resting.
            target = grill;
            if (SceneObject.Alive(grill)) PutBackOnProcessor(closeDoor: true, cakeLogLine: "closeOvenDoor3");
            yield break;
        }
    }

    static void CookedLandedTutorial(int food)
    {
        if (Tutorial.Counter == 2 && Tutorial.KeyAbsent(food)) Tutorial.NextStep(food);
    }

    /// <summary>Back onto the processor after a drop out of reach: inside the oven, or on top of grill and fryer.</summary>
    void PutBackOnProcessor(bool closeDoor, string cakeLogLine)
    {
        int food = Food;
        if (food == Kitchens.Pizza || food == Kitchens.Cake)
        {
            if (closeDoor) closeOvenDoor();
            if (food == Kitchens.Cake) Log.Write(cakeLogLine);
            PutOnProcessor(-0.1f);
        }
        else PutOnProcessor(0.75f);
    }

    // ---------------------------------------------------------------- burnt ingredient into the bin

    public void manageDiscard()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null || picked.Tag != "overburnedIngredient" || picked.Name != Object.Name) return;
        IngredientsController.itemIsInHand = true;
        target = trashBin;
        StartRoutine(discardIngredient());
    }

    public IEnumerator discardIngredient()
    {
        while (true)
        {
            if (!IngredientsController.itemIsInHand && target != trashBin) yield break;
            tmpPos = KitchenInput.Carry(Object);
            var bin = SceneObject.Alive(trashBin) ? trashBin!.GetComponent<TrashBinController>() : null;
            float d = bin != null ? Vector3.Distance(trashBin!.Position, Object.Position) : float.MaxValue;
            bin?.updateDoorState(d <= minDeliveryDistance ? 1 : 0);
            if (!KitchenInput.PointerReleased) { yield return null; continue; }

            if (bin != null && d <= minDeliveryDistance)
            {
                bin.playSfx(bin.deleteSfx);
                MainGameController.totalMoneyMade -= MainGameController.globalTrashLoss;
                var at = trashBin!.Position;
                if (money3dText != null)
                {
                    var text = Clone(money3dText, new Vector3(at.X, at.Y, at.Z - 0.8f), Quaternion.Identity);
                    var tmc = text.GetComponent<TextMeshController>();
                    if (tmc != null) tmc.myText = "- $" + MainGameController.globalTrashLoss.ToString(CultureInfo.InvariantCulture);
                }
                var g = Processor;
                if (g != null) { g.isEmpty = true; g.isWarm = false; g.isOverburned = false; }
                Remove(Object);
                yield break;
            }

            target = grill;
            if (SceneObject.Alive(grill)) PutBackOnProcessor(closeDoor: false, cakeLogLine: "closeOvenDoor4");
            yield break;
        }
    }
}
