/*
 * Places a raw ingredient on the processor when it is released there, then runs its whole stay as
 * one routine. Update calls checkCorrectPlacementOnProcessor on release; it removes an item that
 * misses or finds the processor taken, and otherwise starts processRawIngredient. The routine
 * cooks, then counts keep-warm time, during which the second drag can take the item away, and
 * calls burn if it is still waiting at the end.
 */
using System.Collections;
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>A raw ingredient on the cooking processor: placed, cooked, kept warm (and burnt, in the next file).</summary>
public partial class ProductMover
{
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
        if (!KitchenInput.IsOver(Object, grill))
        {
            Remove(Object);
            isFinished = true;
            return;
        }
        var rules = Rules;
        // Only the door, the log line and the placing depend on a processor kind; without one the
        // item still goes on to the cooking routine below.
        if (rules.Processor is { } kind)
        {
            closeOvenDoor();
            WriteLog(rules.LogLines.RawPlaced);
            PutOnProcessor(kind.ItemHeight);
        }
        KitchenInput.SetColor(grill, Color.White);
        StartRoutine(processRawIngredient());
        isFinished = true;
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
        var rules = Rules;
        int food = Food;
        var kind = rules.Processor;
        if (kind != null)
        {
            if (rules.DecoratesOnBases) Decorations.SetInProcessor(food, factoryID);
            if (kind.HasLid) station?.donutGrillUpperPart?.SetActive(true);
            WriteLog(rules.LogLines.CookingStarted);
            station?.playSfx(kind.Bakes ? station.ovenSfx : station.frySfx);
        }

        // Summed frame fractions fall a hair short of 1; the slack keeps cooking at exactly 3 s.
        const float slack = 1e-5f;
        // Each frame adds its share: with a processTime of 3 and frames of 0.5, t grows by 1/6 and
        // cooking ends after six.
        float t = 0;
        cookProgress = keepWarmProgress = 0;
        do
        {
            t += Time.DeltaTime / processTime;
            cookProgress = Math.Min(t, 1f);
            yield return null;
        } while (t < 1f - slack);

        isProcessing = false;
        isProcessed = true;
        isOverburned = false;
        if (kind?.HasLid == true) station?.donutGrillUpperPart?.SetActive(false);
        if (station != null) { station.isWarm = true; station.playSfx(station.readySfx); }
        Object.Tag = "ingredient";
        // Drops the last four characters, so a ten-character name keeps six; a shorter name than
        // four is left alone because the range would throw.
        if (Object.Name.Length >= 4) Object.Name = Object.Name[..^4];
        if (kind != null)
        {
            SetOwnLook(1);
            WriteLog(rules.Ingredient(factoryID)?.CookedLog);
        }
        target = serverPlate;

        float v = 0;
        do
        {
            // With the no-burning assist on, a cooked item stays warm for as long as it waits.
            if (!ItemCarried && !State.PlayerOptions.NoBurning) v += Time.DeltaTime / keepWarmTime;
            keepWarmProgress = Math.Min(v, 1f);
            yield return null;
        } while (v < 1f - slack);

        // A frame passes between filling the time and this test, so the item may have reached the
        // plate or the hand meanwhile.
        if (Object.Tag == "deliveryQueueItem" || ItemCarried) yield break;
        burn(station, kind != null);
    }
}
