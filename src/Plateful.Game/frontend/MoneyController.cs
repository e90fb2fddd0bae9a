using System.Collections;
using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Frontend;

/// <summary>The coin packs: touching a pack adds its coins at once.</summary>
public class MoneyController : TapScreen
{
    public SoundClip? coinsCheckout;
    public int availableMoney;

    protected override void Awake()
    {
        availableMoney = Coins.Read();
        ScreenInput.SetText(playerMoney, Tr.F("Coins: {0}", Coins.Text(availableMoney)));
    }

    /// <summary>Coins a pack adds, by the pack object's name; 0 for any other name.</summary>
    public static int PackCoins(string name) => name switch
    {
        "coinPack-1" => 250,
        "coinPack-2" => 600,
        "coinPack-3" => 1500,
        _ => 0,
    };

    public override IEnumerator tapManager()
    {
        var touched = ScreenInput.Tapped(ref hitInfo, ref ray);
        if (touched == null) yield break;
        Log.Write(touched.Name);
        int coins = PackCoins(touched.Name);
        if (coins > 0)
        {
            StartRoutine(animateButton(touched));
            availableMoney = Coins.Add(availableMoney, coins);
            // A pack is one durable step like a purchase (a single key today; more join it here).
            SettingsStore.Together(() => SettingsStore.SetInt(Keys.PlayerMoney, availableMoney));
            playSfx(coinsCheckout);
            yield return new WaitSeconds(1.5f);
            Scene.Load(Scene.ActiveName);
        }
        else if (touched.Name == "BackButton") yield return BackToMenu(touched);
    }
}

/// <summary>The labels of one coin pack. The coins a pack adds are fixed by its name, not by these values.</summary>
public class CoinpackProperties : Script
{
    public int itemIndex;
    public float itemPrice;
    public int itemValue;
    public SceneObject? nameGo;
    public SceneObject? priceGo;

    protected override void Start()
    {
        ScreenInput.SetText(nameGo, Tr.F("{0} Coins", Coins.Text(itemValue)));
        ScreenInput.SetText(priceGo, Tr.F("Buy for ${0}", itemPrice.ToString("G", CultureInfo.InvariantCulture)));
    }
}
