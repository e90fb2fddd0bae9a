using System.Collections;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Frontend;

/// <summary>The shop: kitchen upgrades bought with coins. A bought item is marked (a green card, a tick and "Owned"
/// where its price was) and can no longer be touched; one the coins do not reach shakes and says so.</summary>
public class ShopController : TapScreen
{
    /// <summary>The bought card's tint: a fresh green over the card's cream, so its picture and words still read.</summary>
    public static readonly Color BoughtColor = new(0.7f, 0.93f, 0.62f, 1);
    /// <summary>The price of an item the coins do not reach.</summary>
    public static readonly Color TooDearPrice = new(0.72f, 0.16f, 0.12f, 1);

    public SoundClip? coinsCheckout;
    /// <summary>The short sound of an item the coins do not reach.</summary>
    public SoundClip? tooDearSfx;
    public int availableMoney;
    public List<SceneObject> totalItemsForSale = new();
    public string saveName = "";

    protected override void Awake()
    {
        availableMoney = Coins.Read();
        ScreenInput.SetText(playerMoney, Tr.F("Coins: {0}", Coins.Text(availableMoney)));
        foreach (var item in totalItemsForSale)
        {
            var props = item?.GetComponent<ShopItemProperties>();
            if (props == null) continue;
            if (SettingsStore.GetInt(Keys.ShopItem(props.itemIndex)) != 1)
            {
                if (availableMoney < props.itemPrice) props.ShowPriceIn(TooDearPrice);
                continue;
            }
            var r = item!.GetComponent<Renderer>();
            if (r != null) r.Material.Color = BoughtColor;
            var box = item.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            props.ShowOwned();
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
                if (availableMoney < props.itemPrice)
                {
                    // Refused, as ever, but not in silence: the card shakes and says why.
                    props.Refuse();
                    playSfx(tooDearSfx);
                    yield break;
                }
                StartRoutine(animateButton(touched));
                availableMoney -= props.itemPrice;
                saveName = Keys.ShopItem(props.itemIndex);
                // The coins and the item in one step: a kill between them must not take the coins and keep the item.
                SettingsStore.Together(() =>
                {
                    SettingsStore.SetInt(Keys.PlayerMoney, availableMoney);
                    SettingsStore.SetInt(saveName, 1);
                });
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
    /// <summary>Names of the item's children: the price tag's board, the mark shown once the item is owned, and the
    /// words shown for a moment when the coins do not reach it.</summary>
    public const string TagMark = "Tag", OwnedMark = "Owned", TooDearMark = "NotEnough";
    public static readonly Color OwnedInk = Color.FromHex("#2f7a2a"), TooDearInk = Color.FromHex("#ffe1d6");
    /// <summary>How long the refusal lasts: the shake, and the words over the card.</summary>
    public const float ShakeSeconds = 0.4f, TooDearSeconds = 1.2f;

    public int itemIndex;
    public int itemPrice;
    public SceneObject? priceTag;

    Vector3 rest;
    Routine? refusal;

    protected override void Awake() => ScreenInput.SetText(priceTag, "$" + Coins.Text(itemPrice));

    public void ShowOwned()
    {
        Object.Find(TagMark)?.SetActive(false);
        Object.Find(OwnedMark)?.SetActive(true);
    }

    public void ShowPriceIn(Color colour)
    {
        var t = priceTag?.GetComponent<TextMesh>();
        if (t != null) t.Color = colour;
    }

    /// <summary>Shakes the card sideways for a moment and says "Not enough coins" over it; a touch during the shake
    /// starts it again from the card's place of rest.</summary>
    public void Refuse()
    {
        if (refusal is { Done: false }) { refusal.Stop(); Object.Position = rest; }
        else rest = Object.Position;
        refusal = StartRoutine(Shake());
    }

    IEnumerator Shake()
    {
        var words = Object.Find(TooDearMark);
        words?.SetActive(true);
        float t = 0;
        while (t < ShakeSeconds)
        {
            t += Time.DeltaTime;
            float fade = 1 - Math.Clamp(t / ShakeSeconds, 0, 1);
            // Reduced motion: the words say it; the card keeps still.
            if (!State.PlayerOptions.ReduceMotion) Object.Position = rest + new Vector3(MathF.Sin(t * 55f) * 0.22f * fade, 0, 0);
            yield return null;
        }
        Object.Position = rest;
        yield return new WaitSeconds(TooDearSeconds - ShakeSeconds);
        words?.SetActive(false);
    }
}
