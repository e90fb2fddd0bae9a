/*
 * Runs the "Game-vx" kitchen through KitchenPlayer as two broad checks: one lets it play for 12
 * game seconds and reads the log, the other works the pause button.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

public class SmokeTests
{
    [Theory]
    [InlineData("Game-vx")]
    public void Scene_builds_and_seats_customers_without_errors(string scene)
    {
        using var p = new KitchenPlayer(scene);
        p.Host.StepSeconds(12);
        // Build problems are looked for in the log, and the matching lines are joined into the
        // assertion message so that a failure shows them.
        var errors = p.Host.LogLines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("failed to build") || l.StartsWith("Art: unknown", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Contains(p.Customers, c => c.isOnSeat);
        Assert.NotNull(MainGameController.Instance);
    }

    [Fact]
    public void The_pause_button_pauses_and_resumes_in_a_real_kitchen()
    {
        using var p = new KitchenPlayer("Game-vx");
        var button = p.Host.Find("PauseBtn");
        p.Host.Tap(button);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(p.Host.Find("PausePanel").ActiveSelf);
        p.Host.Tap(button);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(p.Host.Find("PausePanel").ActiveSelf);
        // Comparing the filtered log as a sequence fixes both order and number: one pause line,
        // then one resume line.
        Assert.Equal(new[] { "Game in Paused...", "Unpause" }, p.Host.LogLines.Where(l => l is "Game in Paused..." or "Unpause"));
    }
}
