using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Shows on the cooking processor how far its item has cooked and how long it has before it burns: a bar that
/// fills from left to right over the cooking time and then the keep-warm time, amber while cooking, green once
/// ready, red when it is about to burn. Its sound follows: a sizzle (or the oven's hum) while all is well, smoke
/// when it is about to burn, silence once it has burnt or gone.
/// </summary>
public class CookingGauge : Script
{
    public SceneObject? gauge;
    /// <summary>The fill, scaled in x from its left end.</summary>
    public SceneObject? fill;
    /// <summary>A sound player of its own, so the processor's one-off sounds are not cut short.</summary>
    public SoundPlayer? loop;
    public SoundClip? cookingLoop;
    public SoundClip? smokeLoop;
    /// <summary>The phase in a word over the bar, for players who cannot tell its colours apart (a setting).</summary>
    public TextMesh? mark;

    public static readonly Color Cooking = new(1f, 0.7f, 0.15f);
    public static readonly Color Ready = new(0.35f, 0.9f, 0.3f);
    public static readonly Color AboutToBurn = new(1f, 0.25f, 0.15f);
    public static readonly Color Burnt = new(0.45f, 0.1f, 0.08f);

    /// <summary>Share of the keep-warm time after which the item is about to burn.</summary>
    public const float Warning = 0.6f;

    /// <summary>What the gauge shows now: its phase colour and how full it is (0 to 1 over cooking and keeping warm).</summary>
    public Color Shown { get; private set; }
    public float Filled { get; private set; }

    GrillController processor = null!;

    protected override void Awake() => processor = Object.GetRequired<GrillController>();

    protected override void LateUpdate()
    {
        var item = ItemOnProcessor();
        float cook = GrillController.grillTimer, warm = GrillController.grillKeepWarmTimer;
        SoundClip? sound = null;
        if (item == null)
        {
            gauge?.SetActive(false);
        }
        else
        {
            gauge?.SetActive(true);
            if (item.isOverburned) { Filled = 1; Shown = Burnt; }
            else if (item.isProcessing) { Filled = cook * item.cookProgress / (cook + warm); Shown = Cooking; sound = cookingLoop; }
            else
            {
                Filled = (cook + warm * item.keepWarmProgress) / (cook + warm);
                bool late = item.keepWarmProgress >= Warning;
                // About to burn: the bar blinks red and the sizzle turns to smoke.
                // Reduced motion: a steady warning colour instead of the blinking.
                bool blink = late && (State.PlayerOptions.ReduceMotion || (int)(Time.GameTime * 4) % 2 == 0);
                Shown = late ? (blink ? AboutToBurn : AboutToBurn.Lerp(Color.White, 0.45f)) : Ready;
                sound = late ? smokeLoop : cookingLoop;
            }
            if (mark != null)
            {
                bool marks = State.PlayerOptions.IsOn(State.Keys.ColourMarks);
                mark.Object.SetActive(marks);
                if (marks)
                    mark.Text = Strings.Tr.T(item.isOverburned ? "Burnt" : item.isProcessing ? "Cooking"
                        : item.keepWarmProgress >= Warning ? "Burning!" : "Ready");
            }
            if (fill != null)
            {
                var s = fill.LocalScale;
                fill.LocalScale = new System.Numerics.Vector3(Math.Clamp(Filled, 0.02f, 1f), s.Y, s.Z);
                KitchenInput.SetColor(fill, Shown);
            }
        }
        Sound(sound);
    }

    /// <summary>The item cooking, kept warm or burnt on the processor; none while the processor is free or its item is carried.</summary>
    ProductMover? ItemOnProcessor()
    {
        if (processor.isEmpty) return null;
        foreach (var child in Object.Children)
        {
            var m = child.GetComponent<ProductMover>();
            if (m == null || child.IsRemoved || !m.processFlag) continue;
            // Picked up again: it is in the hand, not on the processor.
            if (KitchenInput.Distance(child, Object) > 1.2f) return null;
            return m;
        }
        return null;
    }

    void Sound(SoundClip? clip)
    {
        if (loop == null) return;
        if (clip == null)
        {
            if (loop.IsPlaying) loop.Stop();
            return;
        }
        if (loop.IsPlaying && ReferenceEquals(loop.Clip, clip)) return;
        loop.Stop();
        loop.Clip = clip;
        loop.Loop = true;
        loop.Play();
    }
}
