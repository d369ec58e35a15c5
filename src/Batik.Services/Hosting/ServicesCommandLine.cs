/*
 * Turns the process's arguments into one of its commands and returns the exit code: 0 for success,
 * 1 when a well-formed command could not be carried out, 2 for bad usage. RunAsync parses
 * everything first, then either starts the server through ServeAsync, which holds the call until
 * shutdown, or hands a role change to ChangeRole. ChangeRole opens the database itself, so it
 * needs no running server. Results go to the output writer; errors, notes and the usage text after
 * an error go to the error writer.
 */
using Batik.Services.GameBackend;
using Batik.Services.GameBackend.Accounts;

namespace Batik.Services.Hosting;

/// <summary>The process's commands: "serve" and the operator's role grants.</summary>
public static class ServicesCommandLine
{
    public const string Usage =
        """
        usage:
          Batik.Services serve --data-dir DIR [--database CONNECTION] [--object-store URL] [--urls URL] [--assets-dir DIR] [--title-id ID] [--setting Section:Key=Value]...
          Batik.Services grant-role ACCOUNT ROLE --data-dir DIR [--database CONNECTION]
          Batik.Services revoke-role ACCOUNT ROLE --data-dir DIR [--database CONNECTION]
        ACCOUNT is the e-mail or the player id of a registered account; ROLE is "Batik Artist" or
        "Administrator" (quote it). The account's next sign-in opens the granted role.
        CONNECTION is an Npgsql connection string ("Host=...;Port=...;Username=...;Database=...") of a
        PostgreSQL database shared by several instances; without it the data folder's SQLite file is used.
        --object-store "http://HOST:PORT/BUCKET" keeps the pictures in a bucket of an S3 API (path-style), with the
        credentials in AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY (AWS_REGION optional); without it they are files.
        """;

    /// <summary>
    /// The first argument is the command; options and positional arguments may follow in any order.
    /// The token is used only by "serve", since a role change runs synchronously to its end.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken ct = default)
    {
        if (args.Length == 0) return Fail(error, "no command given");
        if (args[0] is "help" or "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        var positional = new List<string>();
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keys ignore case, as configuration keys do, so two spellings of one key make one entry
        // and the later value wins.
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) { positional.Add(args[i]); continue; }
            if (i + 1 >= args.Length) return Fail(error, $"{args[i]} needs a value");
            // The increment consumes the value, so the loop never sees it as an argument of its
            // own.
            string name = args[i], value = args[++i];
            if (name == "--setting")
            {
                // Only the first '=' splits: "A:B=c=d" gives key "A:B" and value "c=d". A missing
                // '=' (-1) or an empty key (0) is refused, while "A:B=" sets an empty value.
                int eq = value.IndexOf('=');
                if (eq <= 0) return Fail(error, "--setting takes Section:Key=Value");
                settings[value[..eq]] = value[(eq + 1)..];
            }
            else if (name is "--data-dir" or "--urls" or "--assets-dir" or "--title-id" or "--database" or "--object-store") named[name] = value;
            else return Fail(error, $"unknown option {name}");
        }
        if (!named.TryGetValue("--data-dir", out string? dataDir)) return Fail(error, "--data-dir is required");

        switch (args[0])
        {
            // The count guards send a stray or missing positional argument to the default case, so
            // "serve extra" ends with the usage text and code 2.
            case "serve" when positional.Count == 0:
                // Applied after the loop, so --title-id beats a --setting for the same key
                // wherever each stood.
                if (named.TryGetValue("--title-id", out string? titleId)) settings["GameBackend:TitleId"] = titleId;
                // Without --urls the server binds loopback on port 0, which lets the system pick a
                // free port; ServeAsync prints the address actually bound.
                return await ServeAsync(new ServicesHostOptions
                {
                    DataDir = dataDir,
                    Database = named.GetValueOrDefault("--database"),
                    ObjectStore = named.GetValueOrDefault("--object-store"),
                    Urls = named.GetValueOrDefault("--urls") ?? "http://127.0.0.1:0",
                    AssetsDir = named.GetValueOrDefault("--assets-dir"),
                    Settings = settings,
                    HandleShutdownSignals = true,
                }, output, error, ct).ConfigureAwait(false);
            case "grant-role" or "revoke-role" when positional.Count == 2:
                return ChangeRole(args[0] == "grant-role", positional[0], positional[1], dataDir, output, error,
                    named.GetValueOrDefault("--database"));
            default:
                return Fail(error, $"bad arguments for '{args[0]}'");
        }
    }

    /// <summary>Grants or revokes an elevated role of an existing account, named by e-mail or player id.</summary>
    public static int ChangeRole(bool grant, string account, string role, string dataDir, TextWriter output, TextWriter error,
        string? database = null)
    {
        // Role and account are checked before the database is opened, because opening it creates
        // the data folder and file when they are absent.
        if (!Roles.IsElevated(role)) return Fail(error, $"ROLE must be \"{Roles.BatikArtist}\" or \"{Roles.Administrator}\"");
        if (!IsPlayerId(account))
        {
            try { AccountRules.CheckEmail(account); }
            catch (GameBackend.Api.ApiException) { return Fail(error, $"'{account}' is neither an e-mail address nor a player id"); }
        }

        using var db = new ServicesDatabase(Path.GetFullPath(dataDir), database);
        // The role tables must exist before the steps below, even if no server has ever run on
        // this database. Steps already recorded are skipped.
        db.Migrate([GameBackendSchema.Migration]);
        PendingGrantsCleanup.Drop(db, line => error.WriteLine("note: " + line));
        var grants = new RoleGrants(db, TimeProvider.System);
        var outcome = grant ? grants.Grant(account, role) : grants.Revoke(account, role);
        // Only a missing account is a failure. Granting a role already held, or revoking one not
        // held, changes nothing and still returns 0.
        if (outcome == RoleGrants.Outcome.NoSuchAccount)
        {
            error.WriteLine($"error: no account is registered as {account}; roles are granted to existing accounts only, so ask them to register first");
            return 1;
        }
        output.WriteLine((grant, outcome) switch
        {
            (true, RoleGrants.Outcome.Done) => $"granted '{role}' to {account}; their next sign-in opens it",
            (true, _) => $"{account} already had '{role}'",
            (false, RoleGrants.Outcome.Done) => $"revoked '{role}' from {account}",
            _ => $"{account} did not have '{role}'",
        });
        return 0;
    }

    // Player ids are 16 hexadecimal digits, as the game backend issues them.
    private static bool IsPlayerId(string text) => text.Length == 16 && text.All(Uri.IsHexDigit);

    private static async Task<int> ServeAsync(ServicesHostOptions options, TextWriter output, TextWriter error, CancellationToken ct)
    {
        RunningServices running;
        // Only a startup refusal, such as a data folder in use, becomes a short message and code
        // 1; other exceptions reach the caller.
        try { running = await ServicesHost.StartAsync(options, ct).ConfigureAwait(false); }
        catch (ServicesStartupException e)
        {
            error.WriteLine("error: " + e.Message);
            return 1;
        }
        // Disposal stops the server and frees the data folder's lock, also when the wait below
        // ends with an exception.
        await using var _ = running;
        output.WriteLine($"Batik services listening on {running.BaseAddress}");
        output.WriteLine($"client settings: {Path.Combine(running.DataDir, ServicesHost.ManifestFileName)}");
        await running.WaitForShutdownAsync(ct).ConfigureAwait(false);
        return 0;
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        error.WriteLine(Usage);
        return 2;
    }
}
