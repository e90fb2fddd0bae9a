using System.Collections;
using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>What every station that hands out items shares: the touch pick, the cooldown and the pick-up sound.</summary>
public abstract class KitchenDispenser : Script
{
    public float delayTime = 1f;
    public bool canCreate = true;
    public SoundClip itemPick;
    public RaycastHit hitInfo;
    public Ray ray;

    /// <summary>An item has just been taken: sound, cooldown, and the hand is full.</summary>
    protected void HandOut()
    {
        playSfx(itemPick);
        canCreate = false;
        IngredientsController.itemIsInHand = true;
        StartRoutine(reactivate());
    }

    /// <summary>Ends the cooldown after <see cref="delayTime"/> seconds of game time.</summary>
    public IEnumerator reactivate()
    {
        yield return new WaitSeconds(delayTime);
        canCreate = true;
    }

    public void playSfx(SoundClip? _sfx) => KitchenInput.PlayOnce(Object, _sfx);
}
