namespace Batik.CrashDrill;

/// <summary>
/// A services writer that follows a <see cref="DrillScript"/> as an account holding <paramref name="role"/>: it
/// goes on from the state it finds after a restart, and its check compares what reads back with the script.
/// </summary>
public sealed class ScriptedDrill(
    string what, DrillScript script, string email, string role,
    Func<HttpClient, IReadOnlyDictionary<string, string>, string, DrillChange, Task> change,
    Func<HttpClient, IReadOnlyDictionary<string, string>, string, Task<Dictionary<int, string>>> read)
{
    public async Task RunAsync(DrillPlace place, Action<int> ack)
    {
        await using var running = await DrillServices.StartAsync(place);
        using var http = new HttpClient();
        string ticket = await DrillAccount.SignInWithRoleAsync(http, running.Manifest, place, email, role);
        int done = script.CountOf(await read(http, running.Manifest, ticket));
        if (done < 0) throw new InvalidDataException($"the {what} match none of the drill's states");
        for (int n = done + 1; ; n++)
        {
            await change(http, running.Manifest, ticket, script.Step(n));
            ack(n);
        }
    }

    public async Task<List<string>> VerifyAsync(DrillPlace place, int acknowledged)
    {
        if (DrillServices.IntegrityProblem(place) is { } broken) return [broken];
        await using var running = await DrillServices.StartAsync(place);
        using var http = new HttpClient();
        string ticket = await DrillAccount.SignInWithRoleAsync(http, running.Manifest, place, email, role);
        return script.Problem(await read(http, running.Manifest, ticket), acknowledged) is { } problem ? [what + ": " + problem] : [];
    }
}
