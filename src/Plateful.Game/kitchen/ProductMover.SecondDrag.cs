using System.Collections;
using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>A cooked ingredient picked up from the processor: onto the plate, or back where it was.</summary>
public partial class ProductMover
{
    public void manageSecondDrag()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null || !(picked == grill ? Object.Parent == grill : picked.Tag == "ingredient" && picked.Name == Object.Name)) return;
        IngredientsController.itemIsInHand = true;
        target = serverPlate;
        if (Rules.CookedCarryScale is { } scale) Object.LocalScale = scale;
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
            if (plate != null && !plate.IsRemoved && KitchenInput.IsOver(Object, plate))
            {
                Log.Write("Landed on Plate in: " + Time.GameTime.ToString(CultureInfo.InvariantCulture));
                var g = Processor;
                if (g != null) { g.isEmpty = true; g.isWarm = false; }
                Object.Tag = "deliveryQueueItem";
                var col = Object.GetComponent<MeshCollider>();
                if (col != null) col.Enabled = false;
                int n = MainGameController.deliveryQueueItems;
                var rules = Rules;
                int food = Food;
                WriteLog(rules.LogLines.CookedLanded);
                // It becomes the base the toppings that follow take their shape from.
                if (rules.DecoratesOnBases) Decorations.SetOnPlate(food, factoryID);
                StackOnPlate(rules.StackFor(factoryID, cooked: true).Above(n), n);
                Object.SetParent(plate);
                AddToQueue(plate);
                yield break;
            }

            // Back on the processor, and the carry ends here: a press in the next frame must find it resting.
            target = grill;
            if (SceneObject.Alive(grill)) PutBackOnProcessor(closeDoor: true, Rules.LogLines.CookedPutBack);
            yield break;
        }
    }
}
