/*
 * Carries a candy cloned by CandyController with the pointer, then on release picks a customer
 * from the flags the customers hold and removes the candy.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>A carried candy: given to the close customer on release, or dropped; removed either way.</summary>
public class CandyMover : Script
{
    public bool canGetDragged = true;
    public Vector3 _Pos;

    protected override void Awake() => canGetDragged = true;

    protected override void Update()
    {
        if (KitchenInput.PointerHeld && canGetDragged) followInputPosition();
        if (KitchenInput.PointerReleased)
        {
            canGetDragged = false;
            // Ends the carry that createCandy began by setting this flag.
            CandyController.canDeliverCandy = false;
            checkCorrectPlacement();
        }
    }

    public void followInputPosition()
    {
        _Pos = KitchenInput.Carry(Object);
    }

    public void checkCorrectPlacement()
    {
        CustomerController? chosen = null;
        foreach (var c in FindAllWithTag("customer"))
        {
            var cc = c.GetComponent<CustomerController>();
            // If several customers are close, the last one found wins, so one candy serves one
            // customer.
            if (cc != null && cc.isCloseEnoughToCandy) chosen = cc;
        }
        if (chosen != null)
        {
            chosen.receiveCandy();
            // The stock drops here, not at pick-up, so a candy released away from customers costs
            // nothing.
            CandyController.availableCandy -= 1;
        }
        Remove(Object);
    }
}
