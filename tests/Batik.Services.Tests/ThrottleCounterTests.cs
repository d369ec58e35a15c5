/*
 * Runs the same throttle rules against two counter stores, one in memory and one in the database,
 * so that either can replace the other. Counters builds the requested store on the fixture's
 * manual clock, and windows and leases end only when a test advances it. Sign-in style attempts
 * are a pair of calls: BeginAsync admits or refuses, and EndAsync reports the outcome for the same
 * keys. TryCountAsync checks and counts in a single call. BeginAsync and TryCountAsync return null
 * when admitted, and otherwise a value that for BeginAsync is the time left to wait.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Tests;

/// <summary>
/// Both places the throttles count in must follow the same rules: the memory of one instance, and the database
/// that instances sharing it count in (here on the fixture's database: SQLite, or PostgreSQL in its pass).
/// </summary>
public sealed class ThrottleCounterTests : BackendTest
{
    /// <summary>
    /// The limits differ on purpose: Pair is full after 2 failures and Account after 3, and only
    /// Pair is cleared by a success.
    /// </summary>
    private static readonly ThrottleKey Pair = new("p:test", 2, TimeSpan.FromMinutes(15), ClearedBySuccess: true);
    private static readonly ThrottleKey Account = new("a:test", 3, TimeSpan.FromMinutes(15));

    public static TheoryData<string> Stores => new() { "memory", "database" };

    private IThrottleCounters Counters(string store) => store == "memory"
        ? new MemoryThrottleCounters(B.Time)
        : new DatabaseThrottleCounters(B.Services.Services.GetRequiredService<ServicesDatabase>(), B.Time);

    /// <summary>
    /// Records one failure on all keys. It requires the attempt to be admitted, so it cannot be
    /// used on a key that is already full.
    /// </summary>
    private static async Task Fail(IThrottleCounters counters, params ThrottleKey[] keys)
    {
        Assert.Null(await counters.BeginAsync(keys, CancellationToken.None));
        await counters.EndAsync(keys, failed: true);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task FailuresBlockAtTheLimitUntilTheWindowEndsAndASuccessClearsOnlyThePair(string store)
    {
        var counters = Counters(store);
        await Fail(counters, Pair, Account);
        Assert.Null(await counters.BeginAsync([Pair, Account], CancellationToken.None));
        // The success resets Pair from 1 to 0 but leaves Account at 1. The next two calls bring
        // Pair to 1 and Account to 3, which fills only Account.
        await counters.EndAsync([Pair, Account], failed: false);
        await Fail(counters, Pair, Account);
        await Fail(counters, Account);

        var refused = await counters.BeginAsync([Account], CancellationToken.None);
        // The clock has not moved since the first failure, so the whole window is left.
        Assert.Equal(TimeSpan.FromMinutes(15), refused);
        Assert.Null(await counters.BeginAsync([Pair], CancellationToken.None));

        B.Time.Advance(TimeSpan.FromMinutes(15));
        Assert.Null(await counters.BeginAsync([Account], CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task AFailureAfterASuccessOpensAFreshWindow(string store)
    {
        var counters = Counters(store);
        await Fail(counters, Pair);
        Assert.Null(await counters.BeginAsync([Pair], CancellationToken.None));
        await counters.EndAsync([Pair], failed: false);
        B.Time.Advance(TimeSpan.FromMinutes(10));
        await Fail(counters, Pair);
        await Fail(counters, Pair);
        // The first failure's window would have ended at minute 15; the cleared pair counts from minute 10.
        B.Time.Advance(TimeSpan.FromMinutes(6));
        // The new window runs from minute 10 to minute 25 and it is now minute 16, so 9 minutes
        // remain.
        Assert.Equal(TimeSpan.FromMinutes(9), await counters.BeginAsync([Pair], CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task AttemptsInFlightAreNoFailuresButMakeTheLastPlaceWait(string store)
    {
        var counters = Counters(store);
        Assert.Null(await counters.BeginAsync([Pair], CancellationToken.None));
        // Two attempts are now open and none has ended, which takes both places of Pair without a
        // single failure.
        Assert.Null(await counters.BeginAsync([Pair], CancellationToken.None));
        // A cancelled caller gives up instead of waiting: that shows it would have waited.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => counters.BeginAsync([Pair], new CancellationToken(true)));

        // One attempt ending well frees its place, so the next is admitted at once although the
        // other is still open.
        await counters.EndAsync([Pair], failed: false);
        Assert.Null(await counters.BeginAsync([Pair], CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task CountsAreRefusedOnceAnyKeyIsFullAndThenNotCounted(string store)
    {
        var counters = Counters(store);
        var total = new ThrottleKey("r:*", 3, TimeSpan.FromMinutes(10));
        for (int i = 0; i < 2; i++) Assert.Null(await counters.TryCountAsync([total, new("r:ip:one", 2, TimeSpan.FromMinutes(10))]));
        // The key for "one" is full at 2, so this call is refused and must not raise the total,
        // which stays at 2.
        Assert.NotNull(await counters.TryCountAsync([total, new("r:ip:one", 2, TimeSpan.FromMinutes(10))]));
        // This succeeds only because the refusal was not counted: the total goes from 2 to 3, its
        // limit.
        Assert.Null(await counters.TryCountAsync([total, new("r:ip:two", 2, TimeSpan.FromMinutes(10))]));
        // The key for "three" is unused, but the full total alone is enough to refuse.
        Assert.NotNull(await counters.TryCountAsync([total, new("r:ip:three", 2, TimeSpan.FromMinutes(10))]));
    }

    /// <summary>
    /// Runs on the database only. The attempt is begun and never ended, as if its process had gone.
    /// </summary>
    [Fact]
    public async Task AnAttemptWhoseInstanceDiedStopsHoldingItsKeyWhenItsLeaseEnds()
    {
        var counters = Counters("database");
        var key = new ThrottleKey("p:lease", 1, TimeSpan.FromMinutes(15));
        Assert.Null(await counters.BeginAsync([key], CancellationToken.None));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => counters.BeginAsync([key], new CancellationToken(true)));
        B.Time.Advance(TimeSpan.FromMinutes(3));
        // Three minutes end the lease although the key's window is 15 minutes. The cancelled token
        // proves the call is admitted without waiting, since waiting would throw.
        Assert.Null(await counters.BeginAsync([key], new CancellationToken(true)));
    }
}
