using System.Collections;
using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>
/// The serving plate: a loaded plate is dragged to a customer (who receives the queue as its order) or to the
/// trash bin (contents thrown away at a cost); anywhere else it springs back home with its contents.
/// </summary>
public class PlateController : Script
{
    /// <summary>The plate may be dragged; customers and the bin measure their distance to it meanwhile.</summary>
    public static bool canDeliverOrder { get => ClassWide.canDeliverOrder; set => ClassWide.canDeliverOrder = value; }
    /// <summary>The finger holds the plate. It holds the hand too (no pick while it is carried), but unlike a
    /// carried item it does not stand the keep-warm clock still.</summary>
    public static bool isCarried { get => ClassWide.isCarried; set => ClassWide.isCarried = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public bool canDeliverOrder, isCarried; }
    public Vector3 initialPosition;
    public SceneObject? trashbin;
    public SoundClip trashSfx;
    public SceneObject? money3dText;
    public RaycastHit hitInfo;
    public Ray ray;
    public Vector3 _Pos;

    protected override void Awake()
    {
        canDeliverOrder = true;
        isCarried = false;
        initialPosition = Object.Position;
        trashbin = FindWithTag("trashbin");
    }

    protected override void Update() => manageDeliveryDrag();

    public void manageDeliveryDrag()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null || picked.Tag != "serverPlate" || picked.Name != Object.Name) return;
        if (IngredientsController.itemIsInHand) return;
        StartRoutine(createDeliveryPackage());
    }

    public IEnumerator createDeliveryPackage()
    {
        while (true)
        {
            // Several of these may run during one drag; the first to see the release resolves it.
            if (!canDeliverOrder || MainGameController.deliveryQueueItems <= 0) { isCarried = false; yield break; }
            _Pos = KitchenInput.Carry(Object);
            KitchenInput.SetAlpha(Object, 0.5f);
            if (!KitchenInput.PointerReleased)
            {
                // The carried plate holds the hand too, so a finger sliding over dispensers takes nothing;
                // the release frame leaves the hand free, as every release does.
                IngredientsController.itemIsInHand = true;
                isCarried = true;
                yield return null;
                continue;
            }
            isCarried = false;

            var customers = FindAllWithTag("customer");
            if (customers.Count == 0) { resetPosition(); yield break; }
            CustomerController? chosen = null;
            foreach (var c in customers)
            {
                var cc = c.GetComponent<CustomerController>();
                if (cc != null && cc.isCloseEnoughToDelivery) chosen = cc;
            }
            if (chosen != null)
            {
                var content = MainGameController.deliveryQueueItemsContent;
                for (int j = 0; j < content.Count; j++)
                    Log.Write("Delivery Items ID " + j.ToString(CultureInfo.InvariantCulture) + " = " + content[j].ToString(CultureInfo.InvariantCulture));
                chosen.receiveOrder(content);
                EmptyPlate();
            }
            resetPosition();
            yield return null;
        }
    }

    /// <summary>Clears the queue and removes the ingredients lying on the plate, together so they never disagree.</summary>
    static void EmptyPlate()
    {
        MainGameController.deliveryQueueItems = 0;
        MainGameController.deliveryQueueIsFull = false;
        MainGameController.deliveryQueueItemsContent.Clear();
        foreach (var item in FindAllWithTag("deliveryQueueItem")) Remove(item);
    }

    public void resetPosition()
    {
        var bin = SceneObject.Alive(trashbin) ? trashbin!.GetComponent<TrashBinController>() : null;
        if (bin != null && bin.isCloseEnoughToTrashbin)
        {
            playSfx(trashSfx);
            bin.chargeTrashLoss(money3dText);
            EmptyPlate();
        }
        Log.Write("Back to where we belong");
        Object.Position = initialPosition;
        KitchenInput.Settle(Object);
        KitchenInput.SetAlpha(Object, 1f);
        canDeliverOrder = false;
        StartRoutine(reactivate());
    }

    public IEnumerator reactivate()
    {
        yield return new WaitSeconds(0.25f);
        canDeliverOrder = true;
    }

    public void playSfx(SoundClip? _sfx) => KitchenInput.PlayOnce(Object, _sfx);
}
