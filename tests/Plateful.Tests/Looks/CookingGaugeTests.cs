/*
 * Drives one raw item through the processor with a simulated player and checks, at chosen game
 * times, that the gauge and the looping sound agree on its stage. The first test follows an item
 * from an idle gauge to burnt and binned, so its steps depend on their order. The second takes the
 * item off in time and expects both signals to end.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;

namespace Plateful.Tests.Looks;

/// <summary>How far an item has cooked and when it will burn, at a glance and by ear.</summary>
public class CookingGaugeTests
{
    [Theory]
    [InlineData("Game-vx", 2, "sizzle-loop")]
    [InlineData("Game-vxPizza", 2, "oven-loop")]
    [InlineData("Game-vxFryFood", 1, "sizzle-loop")]
    public void The_gauge_fills_amber_then_green_then_warns_red_while_the_sizzle_turns_to_smoke(string scene, int raw, string cookingSound)
    {
        using var chef = BusyKitchen.Open(scene);
        var gauge = chef.Processor.GetRequired<CookingGauge>();
        var shown = chef.Host.Find("CookingGauge");
        var sound = chef.Host.Find("CookingSound").GetRequired<SoundPlayer>();
        chef.Host.Step();
        Assert.False(shown.ActiveSelf);

        chef.Drag(chef.Dispenser(raw), chef.Processor);
        float placed = Time.GameTime;
        // Waits for a time counted from the placing, not from the previous check: At(4.5f) after
        // At(1.5f) steps only about 3 s more. The extra second bounds the wait.
        void At(float seconds) => chef.Host.StepUntil(() => Time.GameTime - placed >= seconds, seconds + 1);

        // 3 s cooking, then 5 s keeping warm: the bar covers all 8.
        At(1.5f);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(CookingGauge.Cooking, gauge.Shown);
        Assert.Equal(1.5f / 8, gauge.Filled, 0.02f);
        Assert.Equal(cookingSound, sound.Clip?.Name);
        Assert.True(sound.IsPlaying && sound.Loop);

        At(4.5f);
        Assert.Equal(CookingGauge.Ready, gauge.Shown);
        Assert.Equal(4.5f / 8, gauge.Filled, 0.02f);
        Assert.Equal(cookingSound, sound.Clip?.Name);

        // Carrying anything stands the keep-warm clock still, and the gauge with it.
        float before = gauge.Filled;
        chef.Host.PointerDown(chef.Host.ScreenPointOf(chef.Host.Find("CandyIcon")));
        chef.Host.StepSeconds(1);
        Assert.Equal(before, gauge.Filled, 0.005f);
        chef.Host.PointerUp();

        // Game time ran on during the carried second, so 7.5 s after placing the gauge's own clock
        // is near 6.5 of 8: late enough to warn, not yet burnt.
        At(7.5f);
        Assert.NotEqual(CookingGauge.Ready, gauge.Shown);
        Assert.True(gauge.Shown.R > 0.9f && gauge.Shown.G < 0.75f, $"{gauge.Shown} does not warn");
        Assert.Equal("smoke-loop", sound.Clip?.Name);
        Assert.True(sound.IsPlaying);

        // About 1.5 s of keep-warm time remain, so 3 s is enough.
        Assert.True(chef.Host.StepUntil(() => chef.Grill.isOverburned, 3));
        chef.Host.Step();
        Assert.Equal(CookingGauge.Burnt, gauge.Shown);
        Assert.False(sound.IsPlaying);

        var burnt = chef.World.FindAllWithTag("overburnedIngredient").Single();
        chef.Drag(burnt, chef.Bin);
        chef.Host.Step();
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void Taking_the_cooked_item_off_ends_the_gauge_and_its_sound()
    {
        using var chef = BusyKitchen.Open("Game-vx");
        chef.AddIngredient(2);
        chef.Host.Step();
        Assert.False(chef.Host.Find("CookingGauge").ActiveSelf);
        Assert.False(chef.Host.Find("CookingSound").GetRequired<SoundPlayer>().IsPlaying);
    }
}
