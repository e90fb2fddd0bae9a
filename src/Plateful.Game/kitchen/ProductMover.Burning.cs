/*
 * Turns an ingredient whose keep-warm time has run out into burnt waste that holds its processor
 * until it is dropped in the bin. The cooking routine calls burn, whose flags make Update poll
 * manageDiscard, and a matching press there starts discardIngredient. That routine carries the
 * item frame by frame until release, then either removes it and frees the processor or puts it
 * back for another try.
 */
using System.Collections;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>A cooked ingredient left too long burns, blocks the processor and can only go into the trash bin.</summary>
public partial class ProductMover
{
    void burn(GrillController? station, bool ownLooks)
    {
        isProcessing = false;
        isProcessed = true;
        isOverburned = true;
        ShiftTally.ItemBurnt();
        if (ownLooks) SetOwnLook(2);
        if (station != null)
        {
            station.playSfx(station.overburnSfx);
            station.isEmpty = false;
            station.isWarm = false;
            station.isOverburned = true;
        }
        // manageDiscard recognises a press on the item by this tag together with its name; a press
        // on the processor counts only while the item is its child.
        Object.Tag = "overburnedIngredient";
        target = trashBin;
    }

    public void manageDiscard()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null || !(picked == grill ? Object.Parent == grill : picked.Tag == "overburnedIngredient" && picked.Name == Object.Name)) return;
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
            bool overBin = bin != null && KitchenInput.IsOver(Object, trashBin);
            bin?.updateDoorState(overBin ? 1 : 0);
            if (!KitchenInput.PointerReleased) { yield return null; continue; }

            if (bin != null && overBin)
            {
                bin.playSfx(bin.deleteSfx);
                bin.chargeTrashLoss(money3dText);
                var g = Processor;
                // checkCorrectPlacementOnProcessor refuses a raw item while isEmpty is false, so
                // resetting the station here is what lets the next one cook.
                if (g != null) { g.isEmpty = true; g.isWarm = false; g.isOverburned = false; }
                Remove(Object);
                yield break;
            }

            // Back on the processor, and the carry ends here: a press in the next frame must find it resting.
            target = grill;
            if (SceneObject.Alive(grill)) PutBackOnProcessor(closeDoor: false, Rules.LogLines.BurntPutBack);
            yield break;
        }
    }
}
