using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>The kitchen tutorial hand: which key marks it done, how a step is shown, and how a kitchen's
/// events move it on (the reactions come from the kitchen's rules).</summary>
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

    /// <summary>A kitchen event's reaction, while the kitchen's tutorial is not done: hide the hand, then show the
    /// next step when the steps shown so far are within the reaction's bounds.</summary>
    public static void React(TutorialStep? step, int foodType)
    {
        if (step == null || !KeyAbsent(foodType)) return;
        int c = Counter;
        if (step.Hide) Hide();
        if (step.Step && c >= step.From && c <= step.To) NextStep(foodType);
    }
}
