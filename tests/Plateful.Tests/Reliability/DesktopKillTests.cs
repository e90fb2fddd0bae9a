using Plateful.Tests.Desktop;
using Plateful.Tests.Settings;
using Plateful.Tools.Reliability;

namespace Plateful.Tests.Reliability;

/// <summary>
/// The reliability command's long form kills the desktop game in its real window; this is that harness, once whole
/// and once killed: the game played through its menus by mouse and keys on a private X server wins a kitchen level
/// and a career-map level, buys an upgrade and takes a coin pack, each step acknowledged and its syncs counted; then
/// killed at the kitchen win's last sync, the store keeps all of the win or none (no prize without its unlock).
/// Its games open on X servers of the harness's own, not the window tests' display, so it runs beside them.
/// </summary>
public sealed class DesktopKillTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_desktop_game_plays_every_step_by_mouse_and_keys_and_a_kill_at_its_win_keeps_none_of_it()
    {
        var whole = DesktopKills.Once(dir.File("whole"), -1, null, false, 3, out var why);
        Assert.True(whole != null, why);
        Assert.True(whole!.Failures.Count == 0, string.Join("\n", whole.Failures));
        Assert.Equal((DesktopKills.Steps.Length, DesktopKills.Steps.Length), (whole.Acked, whole.State));
        Assert.All(whole.ArmedSyncs, n => Assert.InRange(n, 1, 10));

        // The win's own write is the kitchen step's last sync. Killed just before it, the win was not acknowledged and
        // the store holds all of it (its pages were written, only not yet synced) or none of it: never the prize alone.
        var killed = DesktopKills.Once(dir.File("killed"), 0, whole.ArmedSyncs[0], false, 4, out why);
        Assert.True(killed!.Failures.Count == 0, string.Join("\n", killed.Failures));
        Assert.Equal(0, killed.Acked);
        Assert.InRange(killed.State, 0, 1);
    }
}
