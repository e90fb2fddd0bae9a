using Plateful.StoreTestKit;

namespace Plateful.Tests.Settings;

/// <summary>
/// The bad-store corpus: the real game headless, in a process of its own, on each hostile data folder (read-only
/// files and folders, a lock held by a second process, a second game, a full disk, I/O errors, FIFOs and links,
/// damaged and foreign files, values no reader can use): start-up, a level won, a coin pack and the promotion
/// pictures, judged on its report and the log file it leaves. As root, permission cases run as "nobody" so the bits bind, and the
/// mount and disk cases run in a private mount namespace. An environment this machine cannot build is left
/// out of the list rather than passed untried; `Plateful.StoreTestKit corpus` names it as skipped.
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

    /// <summary>The judge of a session is no formality: told to expect what a working game does not do, it fails.</summary>
    [Theory]
    [InlineData("healthy", "kept in memory", "CanSave was True at open")]
    [InlineData("read-only-file", "no log file", "a log was written where none can be")]
    [InlineData("second-instance", "saved", "the session exited with 3")]
    [InlineData("locked", "a failing picture", "the store logged in play: [")]
    public void A_session_that_does_not_do_what_was_expected_fails(string environment, string expected, string failure)
    {
        var store = BadStores.Named(environment);
        store = expected switch
        {
            "kept in memory" => store with { Outcome = Outcome.KeptInMemory },
            "no log file" => store with { LogFile = false },
            "saved" => store with { Outcome = Outcome.Saves },
            _ => store with { WriteLine = "together (database or disk is full)" },
        };
        var result = BadStores.Run(store);
        Assert.False(result.Passed, result.Describe());
        Assert.Contains(result.Failures, f => f.StartsWith(failure, StringComparison.Ordinal));
    }
}
