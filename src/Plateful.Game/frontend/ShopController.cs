using System.Collections;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>The shop: kitchen upgrades bought with coins. A bought item turns green and can no longer be touched.</summary>
public class ShopController : TapScreen
{
    public static readonly Color BoughtColor = new(0, 1, 0, 1);

    public SoundClip? coinsCheckout;
    public int availableMoney;
    public List<SceneObject> totalItemsForSale = new();
    public string saveName = "";

    protected override void Awake()
    {
        availableMoney = Coins.Read();
        ScreenInput.SetText(playerMoney, "Coins: " + Coins.Text(availableMoney));
        foreach (var item in totalItemsForSale)
        {
            var props = item?.GetComponent<ShopItemProperties>();
            if (props == null || SettingsStore.GetInt(Keys.ShopItem(props.itemIndex)) != 1) continue;
            var r = item!.GetComponent<Renderer>();
            if (r != null) r.Material.Color = BoughtColor;
            var box = item.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            // A word beside the colour, for players who do not read green as owned.
            item.Find(ShopItemProperties.OwnedMark)?.SetActive(true);
        }
    }

    public override IEnumerator tapManager()
    {
        var touched = ScreenInput.Tapped(ref hitInfo, ref ray);
        if (touched == null) yield break;
        switch (touched.Name)
        {
            case "shopItem-1" or "shopItem-2" or "shopItem-3":
                var props = touched.GetComponent<ShopItemProperties>();
                if (props == null)
                {
                    Log.Write($"Shop: \"{touched.Name}\" has no price; nothing bought");
                    yield break;
                }
                if (availableMoney < props.itemPrice) yield break;
                StartRoutine(animateButton(touched));
                availableMoney -= props.itemPrice;
                SettingsStore.SetInt(Keys.PlayerMoney, availableMoney);
                saveName = Keys.ShopItem(props.itemIndex);
                SettingsStore.SetInt(saveName, 1);
                var box = touched.GetComponent<BoxCollider>();
                if (box != null) box.Enabled = false;
                playSfx(coinsCheckout);
                yield return new WaitSeconds(1f);
                Scene.Load(Scene.ActiveName);
                break;
            case "BackButton":
                yield return BackToMenu(touched);
                break;
        }
    }
}

/// <summary>One shop item: which "shopItem-" key it sets, its price and its price tag.</summary>
public class ShopItemProperties : Script
{
    /// <summary>Name of the item's child shown once the item is owned.</summary>
    public const string OwnedMark = "Owned";

    public int itemIndex;
    public int itemPrice;
    public SceneObject? priceTag;

    protected override void Awake() => ScreenInput.SetText(priceTag, "$" + Coins.Text(itemPrice));
}
