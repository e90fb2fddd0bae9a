using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Strings;

namespace Plateful.Game.Kitchen;

/// <summary>The candy station: hands out candies that refill a customer's patience; five more can be bought
/// from the takings once none is left.</summary>
public class CandyController : KitchenDispenser
{
    /// <summary>A candy is being carried; customers measure their distance to it meanwhile.</summary>
    public static bool canDeliverCandy { get => ClassWide.canDeliverCandy; set => ClassWide.canDeliverCandy = value; }
    /// <summary>Candies left in this level.</summary>
    public static int availableCandy { get => ClassWide.availableCandy; set => ClassWide.availableCandy = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public bool canDeliverCandy; public int availableCandy; }
    public int candyPrice = 20;
    public SceneObject candyGO;
    public SceneObject ingameCandyIcon;
    public SceneObject availableCandyText;
    public SceneObject buyMoreCandyBtn;
    public SceneObject moneyText;
    public bool canBuyCandy;
    public SoundClip checkout;

    /// <summary>The purchase needs at least this much in the takings, whatever the price.</summary>
    const int PurchaseThreshold = 100;

    public CandyController() => delayTime = 0.25f;

    protected override void Awake()
    {
        canDeliverCandy = false;
        canCreate = true;
        canBuyCandy = false;
        availableCandy = 5;
    }

    protected override void Start()
    {
        if (!MainGameController.canUseCandy) Object.SetActive(false);
    }

    protected override void Update()
    {
        managePlayerDrag();
        updateAvailableCandies();
        var icon = ingameCandyIcon;
        if (availableCandy >= 1) { KitchenInput.SetAlpha(icon, 1f); canBuyCandy = false; }
        else { KitchenInput.SetAlpha(icon, 0.5f); canBuyCandy = true; }
    }

    public void managePlayerDrag()
    {
        var picked = KitchenInput.pickTouchedObject(ref hitInfo, ref ray);
        if (picked == null) return;
        if (picked.Tag == "candy" && !IngredientsController.itemIsInHand && availableCandy >= 1) createCandy();
        // The button stays shown for one frame after a purchase; a finger still sliding over it must not buy again.
        if (picked.Tag == "buyMoreCandy" && canBuyCandy && MainGameController.totalMoneyMade >= PurchaseThreshold)
        {
            Log.Write("Bought 5 candy!");
            availableCandy += 5;
            MainGameController.totalMoneyMade -= 5 * candyPrice;
            playSfx(checkout);
            if (moneyText != null)
            {
                var p = Object.Position;
                var text = Clone(moneyText, new Vector3(p.X + 3f, p.Y, p.Z), Quaternion.Identity);
                var tmc = text.GetComponent<TextMeshController>();
                if (tmc != null) tmc.myText = "-$" + (5 * candyPrice).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    int shownCandy = -1;

    public void updateAvailableCandies()
    {
        // Written when the count changes, not every frame.
        var t = availableCandyText?.GetComponent<TextMesh>();
        if (t != null && (shownCandy != availableCandy || t.Text.Length == 0))
        {
            shownCandy = availableCandy;
            t.Text = Tr.F("x{0}", availableCandy.ToString(CultureInfo.InvariantCulture));
        }
        buyMoreCandyBtn?.SetActive(canBuyCandy);
    }

    public void createCandy()
    {
        if (!canCreate || MainGameController.gameIsFinished || candyGO == null) return;
        var candy = Clone(candyGO, Object.Position + new Vector3(0, 0, -1f), MathUtil.Euler(180, 180, 0));
        candy.Name = "DeliveryCandy";
        candy.Tag = "deliveryCandy";
        canDeliverCandy = true;
        var col = candy.GetComponent<BoxCollider>();
        if (col != null) col.Enabled = false;
        candy.LocalScale = new Vector3(1.3f, 1.3f, 0.001f);
        HandOut();
    }
}
