/*
 * Turns a touch on a dispenser into a carried side request. Each frame Update runs TakeIfTouched,
 * which picks the object under the finger and, if it is this dispenser, clones the template chosen
 * by sideReqID. A dispenser that needs no processing makes a deliverable item and raises
 * canDeliverSideRequest, which CustomerController reads before it looks for the item by tag. One
 * that needs processing makes a raw item and leaves that flag alone.
 */
using System.Collections;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>A drink or coffee dispenser: touching it creates the side request under the finger.</summary>
public class SideRequestsController : KitchenDispenser
{
    /// <summary>A side request is being carried towards customers.</summary>
    public static bool canDeliverSideRequest { get => ClassWide.canDeliverSideRequest; set => ClassWide.canDeliverSideRequest = value; }
    /// <summary>
    /// The flag lives in the current world's session object, so dispensers in the same session
    /// share one value.
    /// </summary>
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public bool canDeliverSideRequest; }
    public bool needsProcess;
    public Material[] beforeAfterMat = Array.Empty<Material>();
    public List<SceneObject> sideRequestsArray = new();
    /// <summary>
    /// Counts from 1: customers compare it with their own zero-based choice plus one.
    /// </summary>
    public int sideReqID;

    protected override void Awake()
    {
        delayTime = 1f;
        canDeliverSideRequest = false;
        if (needsProcess && beforeAfterMat.Length > 0)
        {
            var r = Object.GetComponent<Renderer>();
            if (r != null) r.Material = beforeAfterMat[0];
        }
    }

    // The drag routine never waits, so each frame runs its one step as a plain call (no routine made every frame).
    protected override void Update() => TakeIfTouched();

    public IEnumerator managePlayerDrag()
    {
        TakeIfTouched();
        yield break;
    }

    void TakeIfTouched()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        // Dispensers share the tag, so the name tells them apart; two with the same name would
        // both answer one touch.
        if (picked == null || picked.Tag != "sideRequest" || picked.Name != Object.Name || IngredientsController.itemIsInHand)
            return;
        if (needsProcess) createRawSideRequest();
        else createSideRequest();
    }

    SceneObject? Template()
    {
        // With three templates, id 2 gives index 1, while id 0 gives -1 and id 4 gives 3, which
        // both log and return null.
        int i = sideReqID - 1;
        if (i >= 0 && i < sideRequestsArray.Count && sideRequestsArray[i] != null) return sideRequestsArray[i];
        Log.Write($"Side-request dispenser '{Object.Name}' has no template for id {sideReqID} ({sideRequestsArray.Count} templates)");
        return null;
    }

    public void createSideRequest()
    {
        if (!canCreate || MainGameController.gameIsFinished) return;
        var template = Template();
        if (template == null) return;
        var item = Clone(template, Object.Position + new Vector3(0, 0, -1f), MathUtil.Euler(0, 180, 0));
        item.Name = template.Name;
        item.Tag = "deliverySideRequest";
        canDeliverSideRequest = true;
        var col = item.GetComponent<BoxCollider>();
        if (col != null) col.Enabled = false;
        var mover = item.GetComponent<SideRequestMover>();
        if (mover != null) mover.sideReqID = sideReqID;
        HandOut();
    }

    public void createRawSideRequest()
    {
        if (!canCreate || MainGameController.gameIsFinished) return;
        var template = Template();
        if (template == null) return;
        var item = Clone(template, Object.Position + new Vector3(0, 0, -1f), MathUtil.Euler(0, 180, 0));
        item.Name = template.Name + "-RAW";
        // Customers search for "deliverySideRequest", so under this tag they do not find the raw
        // item.
        item.Tag = "rawSideRequest";
        var mover = item.GetComponent<SideRequestMover>();
        if (mover != null) { mover.sideReqID = sideReqID; mover.needsProcess = true; }
        HandOut();
    }
}
