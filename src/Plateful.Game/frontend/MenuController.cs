/*
 * Turns a tap on one of four named objects into a scene change one second later. Awake writes the
 * coin balance once; each run of tapManager handles one tap, storing the settings its choice needs
 * before the load.
 */
using System.Collections;
using Plateful.Engine;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Frontend;

/// <summary>The "Menu-vx" screen: the coin balance and four 3D buttons (free play, career map, shop, coin packs).</summary>
public class MenuController : TapScreen
{
    protected override void Awake()
    {
        Time.TimeScale = 1f;
        ScreenInput.SetText(playerMoney, Tr.F("Coins: ${0}", Coins.Text(Coins.Read())));
    }

    public override IEnumerator tapManager()
    {
        var touched = ScreenInput.Tapped(ref hitInfo, ref ray);
        if (touched == null) yield break;
        string scene;
        switch (touched.Name)
        {
            case "Button-01":
                playSfx(tapSfx);
                SettingsStore.SetString(Keys.GameMode, Keys.FreePlay);
                // The stations follow the stored kitchen, and this group plays the burger kitchen.
                SettingsStore.SetInt(Keys.FoodType, Kitchens.Burger);
                // With "Menu-vx" stored, LevelOrigin.MovesMap is false, so a win leaves the career
                // map alone, and MenuScene leads back here.
                LevelOrigin.Record(LevelOrigin.MoneyMenu);
                scene = "Game-vx";
                break;
            case "Button-02":
                playSfx(tapSfx);
                SettingsStore.SetString(Keys.GameMode, Keys.Career);
                scene = "LevelSelection-vx";
                break;
            case "Button-03":
                playSfx(tapSfx);
                scene = "Shop-vx";
                break;
            case "Button-04":
                playSfx(tapSfx);
                scene = "BuyCoinPack-vx";
                break;
            // A tap on any other object ends here, so scene is always set below.
            default:
                yield break;
        }
        // Runs alongside this routine, so the second counts from the tap, not from the animation's
        // end.
        StartRoutine(animateButton(touched));
        yield return new WaitSeconds(1f);
        Scene.Load(scene);
    }
}
