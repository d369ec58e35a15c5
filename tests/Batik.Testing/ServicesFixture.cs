namespace Batik.Testing;

/// <summary>
/// What every service test fixture offers over its <see cref="TestServices"/>: the data folder, database, picture
/// store and clock, and one HTTP client for its calls; the subclasses add the calls their backend speaks.
/// </summary>
public abstract class ServicesFixture(TestServices host) : IAsyncDisposable
{
    protected TestServices Host { get; } = host;

    public string DataDir => Host.DataDir;

    /// <summary>The fixture's database; kept with the data folder, for a second start on both.</summary>
    public TestDatabase Database => Host.Database;

    /// <summary>The fixture's picture store (files, or a bucket); kept like <see cref="Database"/>.</summary>
    public TestObjectStore Objects => Host.Objects;

    public ManualTime Time => Host.Time;
    public HttpClient Http { get; } = new();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        GC.SuppressFinalize(this);
    }
}
