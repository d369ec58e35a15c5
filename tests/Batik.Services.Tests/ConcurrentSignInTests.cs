using System.Net;

namespace Batik.Services.Tests;

/// <summary>
/// Sign-ins sent at once. A realistic hash cost keeps each check slow enough that the requests overlap, as an
/// attacker's parallel guesses would.
/// </summary>
public sealed class ConcurrentSignInTests : BackendTest
{
    public ConcurrentSignInTests()
        : base(new BackendFixture(settings: new() { ["GameBackend:PasswordIterations"] = "200000" }))
    {
    }

    [Fact]
    public async Task Parallel_guesses_get_no_more_password_checks_than_the_limit()
    {
        await B.Register("sari@example.com");
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => B.Login("sari@example.com", "guess-" + i)));

        Assert.All(replies, r => Assert.Contains(r.Error, new[] { "InvalidUsernameOrPassword", "TooManyRequests" }));
        Assert.True(replies.Count(r => r.Error == "InvalidUsernameOrPassword") <= 5,
            $"{replies.Count(r => r.Error == "InvalidUsernameOrPassword")} guesses were checked");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await B.Login("sari@example.com", "secret-pass")).Status);
    }

    [Fact]
    public async Task Parallel_successful_sign_ins_within_the_limit_are_taken_back()
    {
        await B.Register("sari@example.com");
        for (int round = 0; round < 3; round++)
            Assert.All(await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => B.Login("sari@example.com", "secret-pass"))), r => r.EnsureOk());
        for (int i = 0; i < 5; i++) Assert.Equal("InvalidUsernameOrPassword", (await B.Login("sari@example.com", "guess-" + i)).Error);
        Assert.Equal("TooManyRequests", (await B.Login("sari@example.com", "secret-pass")).Error);
    }
}
