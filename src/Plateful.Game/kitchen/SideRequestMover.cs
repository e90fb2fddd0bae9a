/*
 * Moves a side request with the pointer from its first drag to a customer, by one of two routes
 * chosen by needsProcess. Without processing, a release hands it to a customer flagged close
 * enough, if there is one, and removes it either way. With processing, a release over an empty
 * coffee maker starts the brewing routine, and the finished cup can then be picked up for a second
 * drag that delivers it, discards it or puts it back. Brewing marks the machine as not empty, and
 * it is marked empty again when the carried cup is delivered or discarded.
 */
using System.Collections;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>A carried side request: a drink goes straight to a customer; a coffee cup brews on the coffee maker first.</summary>
public class SideRequestMover : Script
{
    public int sideReqID;
    public bool needsProcess;
    /// <summary>
    /// Set when brewing starts and not cleared afterwards; it ends both the first-drop check and
    /// the highlighting of the machine in Update.
    /// </summary>
    public bool processFlag;
    /// <summary>
    /// Opens the second drag in Update, and lets ReadyMark show its tick while the cup rests on the
    /// station.
    /// </summary>
    public bool isProcessed;
    public bool isProcessing;
    public bool isFinished;
    /// <summary>Looks: element 1 is the finished look, also shown in customers' bubbles.</summary>
    public Material[] beforeAfterMat = Array.Empty<Material>();
    public SceneObject? processorMachine;
    /// <summary>
    /// Doubles as a state mark: the machine while the cup is raw or has been put back, null once it
    /// is brewed or being carried.
    /// </summary>
    public SceneObject? target;
    public bool canGetDragged = true;
    public float minDeliveryDistance = 1f;
    public RaycastHit hitInfo;
    public Ray ray;
    public Vector3 tmpPos;
    public float myDistance;
    public Vector3 _Pos;

    CoffeeMakerController? Machine => SceneObject.Alive(processorMachine) ? processorMachine!.GetComponent<CoffeeMakerController>() : null;

    protected override void Awake()
    {
        isFinished = false;
        canGetDragged = true;
        minDeliveryDistance = 1f;
        processorMachine = target = FindWithTag("coffeeMaker");
    }

    protected override void Update()
    {
        bool released = KitchenInput.PointerReleased;
        if (KitchenInput.PointerHeld && canGetDragged) followInputPosition();
        if (released && !needsProcess && !isFinished)
        {
            canGetDragged = false;
            SideRequestsController.canDeliverSideRequest = false;
            checkCorrectPlacement();
        }
        if (released && needsProcess && !isFinished && !processFlag)
        {
            canGetDragged = false;
            checkCorrectPlacementOnProcessor();
        }
        // A drink has no further steps, and the placement calls above may already have removed the
        // object.
        if (!needsProcess || Object.IsRemoved) return;
        // manageSecondDrag sets itemIsInHand, so this check keeps a carry from being started again
        // on the frames that follow.
        if (isProcessed && !IngredientsController.itemIsInHand) manageSecondDrag();
        // Only a raw cup on its way to the machine highlights it; a brewed cup resting there again would
        // otherwise grey the machine whenever anything else is carried, and leave it grey.
        if (target != null && !processFlag) changeTargetsColor(target);
    }

    public void followInputPosition() => _Pos = KitchenInput.Carry(Object);

    public void changeTargetsColor(SceneObject? _target)
    {
        if (!IngredientsController.itemIsInHand || !SceneObject.Alive(_target)) return;
        myDistance = Vector3.Distance(_target!.Position, Object.Position);
        KitchenInput.SetColor(_target, KitchenInput.IsOver(Object, _target) ? KitchenInput.Highlight : Color.White);
    }

    /// <summary>
    /// Returns the last customer in the tag lookup whose isCloseEnoughToSideRequest is set, or
    /// null. anyCustomer is true for customers near or far, so the caller can tell nobody present
    /// from nobody close.
    /// </summary>
    static CustomerController? CloseCustomer(out bool anyCustomer)
    {
        var customers = FindAllWithTag("customer");
        anyCustomer = customers.Count > 0;
        CustomerController? chosen = null;
        foreach (var c in customers)
        {
            var cc = c.GetComponent<CustomerController>();
            if (cc != null && cc.isCloseEnoughToSideRequest) chosen = cc;
        }
        return chosen;
    }

    public void checkCorrectPlacement()
    {
        CloseCustomer(out _)?.receiveSideRequest(sideReqID);
        Remove(Object);
    }

    public void checkCorrectPlacementOnProcessor()
    {
        var machine = Machine;
        if (machine == null || !machine.isEmpty)
        {
            Remove(Object);
            KitchenInput.SetColor(processorMachine, Color.White);
            return;
        }
        if (KitchenInput.IsOver(Object, processorMachine))
        {
            var p = processorMachine!.Position;
            KitchenInput.Settle(Object);
            Object.SetParent(processorMachine);
            Object.Position = new Vector3(p.X + 0.15f, p.Y - 0.45f, p.Z - 0.1f);
            KitchenInput.SetColor(processorMachine, Color.White);
            // Shrinks the cup to two thirds, a scale of 1.5 becoming 1. Only this first placing
            // does it; putting a brewed cup back leaves the scale alone, so repeated carries do
            // not shrink it further.
            Object.LocalScale /= 1.5f;
            StartRoutine(processRawSideReq());
        }
        else Remove(Object);
        isFinished = true;
    }

    public IEnumerator processRawSideReq()
    {
        processFlag = true;
        isProcessed = false;
        isProcessing = true;
        float brewTime = CoffeeMakerController.processTimer;
        var machine = Machine;
        if (machine != null)
        {
            machine.isOn = true;
            machine.isEmpty = false;
            machine.playSfx();
        }
        // Each frame adds its share of brewTime: at 4 with frames of 0.5, t gains 0.125 and
        // brewing ends after eight. The small slack in the test absorbs rounding that leaves the
        // sum just short of 1.
        float t = 0;
        do
        {
            t += Time.DeltaTime / brewTime;
            yield return null;
        } while (t < 1f - 1e-5f);

        isProcessed = true;
        isProcessing = false;
        // manageSecondDrag looks for this tag when the cup itself is pressed, so the cup cannot be
        // taken that way before it is set.
        Object.Tag = "sideRequest";
        if (machine != null) machine.isOn = false;
        if (beforeAfterMat.Length > 1) setMaterial(beforeAfterMat[1]);
        target = null;
    }

    public void manageSecondDrag()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        // The brewed cup is small; a press anywhere on the machine it stands on takes it too.
        if (picked == null || !(picked == processorMachine ? Object.Parent == processorMachine : picked.Tag == "sideRequest" && picked.Name == Object.Name)) return;
        IngredientsController.itemIsInHand = true;
        target = null;
        StartRoutine(followInputTimeIndependent());
    }

    public IEnumerator followInputTimeIndependent()
    {
        while (true)
        {
            // Both conditions must hold to stop here. The carry starts with target null, so an
            // emptied hand alone does not end it and the release still reaches the drop handling
            // below.
            if (!IngredientsController.itemIsInHand && target != null) yield break;
            Object.Tag = "deliverySideRequest";
            SideRequestsController.canDeliverSideRequest = true;
            tmpPos = KitchenInput.Carry(Object);
            if (!KitchenInput.PointerReleased) { yield return null; continue; }

            var chosen = CloseCustomer(out bool anyCustomer);
            var machine = Machine;
            // With no object tagged as a customer, the cup is thrown away and the machine freed,
            // instead of being put back.
            if (!anyCustomer)
            {
                Remove(Object);
                if (machine != null) machine.isEmpty = true;
                SideRequestsController.canDeliverSideRequest = false;
                yield break;
            }
            if (chosen != null)
            {
                chosen.receiveSideRequest(sideReqID);
                if (machine != null) machine.isEmpty = true;
                KitchenInput.SetColor(processorMachine, Color.White);
                SideRequestsController.canDeliverSideRequest = false;
                Remove(Object, 0.05f);
                // It stays drawn for a moment; it must not be picked up again meanwhile.
                Enabled = false;
                yield break;
            }

            // Back on the machine, and the carry ends here: a press in the next frame must find it resting.
            Object.Tag = "sideRequest";
            // The loop raises this on each carried frame, so it has to be lowered before the
            // routine ends. The machine's isEmpty stays false on this path because the cup
            // occupies it again.
            SideRequestsController.canDeliverSideRequest = false;
            target = processorMachine;
            if (SceneObject.Alive(processorMachine))
            {
                var p = processorMachine!.Position;
                KitchenInput.Settle(Object);
                Object.SetParent(processorMachine);
                Object.Position = new Vector3(p.X + 0.35f, p.Y - 0.35f, p.Z - 0.1f);
                KitchenInput.SetColor(processorMachine, Color.White);
            }
            yield break;
        }
    }

    public void setMaterial(Material _mat)
    {
        var r = Object.GetComponent<Renderer>();
        if (r != null) r.Material = _mat;
    }
}
