using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>The kitchen tutorial hand: which key marks it done and how a step is shown.</summary>
public static class Tutorial
{
    /// <summary>True when the kitchen's tutorial key is not stored yet. Unknown kitchens have no tutorial.</summary>
    public static bool KeyAbsent(int foodType)
    {
        var k = Kitchens.ByCode(foodType);
        return k != null && !SettingsStore.HasKey(k.TutorialKey);
    }

    /// <summary>Shows the next step: counter + 1, hand shown, clip = the kitchen's prefix + the new counter.</summary>
    public static void NextStep(int foodType)
    {
        var k = Kitchens.ByCode(foodType);
        var gc = MainGameController.Instance;
        if (k == null || gc == null) return;
        gc.handIndiCounter++;
        if (!SceneObject.Alive(gc.handIndi)) return;
        gc.handIndi.SetActive(true);
        gc.handIndi.GetComponent<AnimationPlayer>()?.Play(k.HandClipPrefix + gc.handIndiCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void Hide()
    {
        var gc = MainGameController.Instance;
        if (gc != null && SceneObject.Alive(gc.handIndi)) gc.handIndi.SetActive(false);
    }

    public static int Counter => MainGameController.Instance?.handIndiCounter ?? 0;
}
