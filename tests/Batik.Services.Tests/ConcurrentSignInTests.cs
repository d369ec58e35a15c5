using System.Net;
using Batik.Services.GameBackend.Accounts;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Tests;

/// <summary>
/// Sign-ins sent at once. A realistic hash cost and two hashing slots keep the checks slow and queued, so the
/// requests overlap as a crowd's or an attacker's would on a machine with fewer cores than this one.
/// </summary>
public sealed class ConcurrentSignInTests : BackendTest
{
    public ConcurrentSignInTests()
        : base(new BackendFixture(settings: new() { ["GameBackend:PasswordIterations"] = "200000", ["GameBackend:ConcurrentPasswordHashes"] = "2" }))
    {
    }

    [Fact]
    public async Task ParallelGuessesGetNoMorePasswordChecksThanTheLimit()
    {
        await B.Register("sari@example.com");
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => B.Login("sari@example.com", "guess-" + i)));

        Assert.All(replies, r => Assert.Contains(r.Error, new[] { "InvalidUsernameOrPassword", "TooManyRequests" }));
        Assert.True(replies.Count(r => r.Error == "InvalidUsernameOrPassword") <= 5,
            $"{replies.Count(r => r.Error == "InvalidUsernameOrPassword")} guesses were checked");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await B.Login("sari@example.com", "secret-pass")).Status);
    }

    [Fact]
    public async Task ParallelSuccessfulSignInsWithinTheLimitAreTakenBack()
    {
        await B.Register("sari@example.com");
        for (int round = 0; round < 3; round++)
            Assert.All(await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => B.Login("sari@example.com", "secret-pass"))), r => r.EnsureOk());
        for (int i = 0; i < 5; i++) Assert.Equal("InvalidUsernameOrPassword", (await B.Login("sari@example.com", "guess-" + i)).Error);
        Assert.Equal("TooManyRequests", (await B.Login("sari@example.com", "secret-pass")).Error);
    }

    [Fact]
    public async Task ParallelCorrectSignInsOfManyAccountsAreNeverRefused()
    {
        // The accounts are written directly with one shared hash: forty registrations would cost forty slow hashes.
        var services = B.Services.Services;
        string hash = services.GetRequiredService<PasswordHasher>().Hash("secret-pass");
        var accounts = services.GetRequiredService<AccountStore>();
        for (int i = 0; i < 40; i++) await accounts.CreateAsync($"player{i}@example.com", $"player{i}", null, hash);

        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => B.Login($"player{i}@example.com", "secret-pass")));
        Assert.All(replies, r => r.EnsureOk());
    }

    [Fact]
    public async Task ParallelGuestSignInsAreNeverRefused()
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            B.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = true, TitleId = BackendFixture.TitleId })));
        Assert.All(replies, r => r.EnsureOk());
    }
}
