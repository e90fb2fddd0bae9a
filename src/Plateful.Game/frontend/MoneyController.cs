using System.Collections;
using System.Globalization;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>The coin packs: touching a pack adds its coins at once.</summary>
public class MoneyController : Script
{
    public float buttonAnimationSpeed = 9f;
    public bool canTap = true;
    public SoundClip? coinsCheckout;
    public SoundClip? tapSfx;
    public SceneObject? playerMoney;
    public int availableMoney;
    public RaycastHit hitInfo;
    public Ray ray;

    protected override void Awake()
    {
        availableMoney = Coins.Read();
        ScreenInput.SetText(playerMoney, "Coins: " + Coins.Text(availableMoney));
    }

    protected override void Update()
    {
        if (canTap) StartRoutine(tapManager());
    }

    /// <summary>Coins a pack adds, by the pack object's name; 0 for any other name.</summary>
    public static int PackCoins(string name) => name switch
    {
        "coinPack-1" => 250,
        "coinPack-2" => 600,
        "coinPack-3" => 1500,
        _ => 0,
    };

    public IEnumerator tapManager()
    {
        var touched = ScreenInput.Tapped(ref hitInfo, ref ray);
        if (touched == null) yield break;
        Log.Write(touched.Name);
        int coins = PackCoins(touched.Name);
        if (coins > 0)
        {
            StartRoutine(animateButton(touched));
            availableMoney = Coins.Add(availableMoney, coins);
            SettingsStore.SetInt(Keys.PlayerMoney, availableMoney);
            playSfx(coinsCheckout);
            yield return new WaitSeconds(1.5f);
            Scene.Load(Scene.ActiveName);
        }
        else if (touched.Name == "BackButton")
        {
            playSfx(tapSfx);
            StartRoutine(animateButton(touched));
            yield return new WaitSeconds(1f);
            Scene.Load("Menu-vx");
        }
    }

    public IEnumerator animateButton(SceneObject _btn) => ScreenInput.PressAnimation(_btn, buttonAnimationSpeed, on => canTap = on);

    public void playSfx(SoundClip? _clip) => ScreenInput.PlaySfx(Object, _clip);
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
        ScreenInput.SetText(nameGo, Coins.Text(itemValue) + " Coins");
        ScreenInput.SetText(priceGo, "Buy for $" + itemPrice.ToString("G", CultureInfo.InvariantCulture));
    }
}
