using Plateful.StoreWriter;

namespace Plateful.Tests.Settings;

/// <summary>
/// The bad-store corpus: a real game session, in a process of its own, on each hostile store (read-only
/// files and folders, a lock held by a second process, a full disk, I/O errors, FIFOs, damaged and foreign
/// files, values no reader can use). As root, permission cases run as "nobody" so the bits bind, and the
/// mount and disk cases run in a private mount namespace. An environment this machine cannot build is left
/// out of the list rather than passed untried; `Plateful.StoreWriter corpus` names it as skipped.
/// </summary>
public sealed class BadStoreTests
{
    public static TheoryData<string> Environments() =>
        new(BadStores.All.Where(s => BadStores.CanRun(s, out _)).Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Environments))]
    public void SessionKeepsPlayingAndLosesNothing(string environment)
    {
        var result = BadStores.Run(BadStores.Named(environment));
        Assert.True(result.Passed, result.Describe());
    }
}
