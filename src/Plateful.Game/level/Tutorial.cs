using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>The kitchen tutorial hand: which key marks it done and how a step is shown. What a step points at
/// comes from the scene's <see cref="TutorialGuide"/>, which follows the order being built.</summary>
public static class Tutorial
{
    /// <summary>True when the kitchen's tutorial key is not stored yet. Unknown kitchens have no tutorial.</summary>
    public static bool KeyAbsent(int foodType)
    {
        var k = Kitchens.ByCode(foodType);
        return k != null && !SettingsStore.HasKey(k.TutorialKey);
    }

    /// <summary>Shows the next step: counter + 1, hand shown, clip = the kitchen's prefix + the new counter. A hand
    /// with a guide gets that clip aimed at the next useful gesture first; with nothing useful to show it stays
    /// hidden and the step is not counted.</summary>
    public static void NextStep(int foodType)
    {
        var k = Kitchens.ByCode(foodType);
        var gc = MainGameController.Instance;
        if (k == null || gc == null) return;
        var hand = SceneObject.Alive(gc.handIndi) ? gc.handIndi : null;
        var anim = hand?.GetComponent<AnimationPlayer>();
        string clip = k.HandClipPrefix + (gc.handIndiCounter + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (anim != null && World.Current.FindComponent<TutorialGuide>() is { } guide && !guide.Prepare(anim, clip))
        {
            hand!.SetActive(false);
            return;
        }
        gc.handIndiCounter++;
        if (hand == null) return;
        hand.SetActive(true);
        anim?.Play(clip);
    }

    public static void Hide()
    {
        var gc = MainGameController.Instance;
        if (gc != null && SceneObject.Alive(gc.handIndi)) gc.handIndi.SetActive(false);
    }

    public static int Counter => MainGameController.Instance?.handIndiCounter ?? 0;
}
