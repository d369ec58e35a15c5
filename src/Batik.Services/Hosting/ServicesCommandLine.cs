using Batik.Services.GameBackend;
using Batik.Services.GameBackend.Accounts;

namespace Batik.Services.Hosting;

/// <summary>The process's commands: "serve" and the operator's role grants.</summary>
public static class ServicesCommandLine
{
    public const string Usage =
        """
        usage:
          Batik.Services serve --data-dir DIR [--urls URL] [--assets-dir DIR] [--title-id ID] [--setting Section:Key=Value]...
          Batik.Services grant-role EMAIL ROLE --data-dir DIR
          Batik.Services revoke-role EMAIL ROLE --data-dir DIR
        ROLE is "Batik Artist" or "Administrator" (quote it). A grant may precede the account's registration.
        """;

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
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) { positional.Add(args[i]); continue; }
            if (i + 1 >= args.Length) return Fail(error, $"{args[i]} needs a value");
            string name = args[i], value = args[++i];
            if (name == "--setting")
            {
                int eq = value.IndexOf('=');
                if (eq <= 0) return Fail(error, "--setting takes Section:Key=Value");
                settings[value[..eq]] = value[(eq + 1)..];
            }
            else if (name is "--data-dir" or "--urls" or "--assets-dir" or "--title-id") named[name] = value;
            else return Fail(error, $"unknown option {name}");
        }
        if (!named.TryGetValue("--data-dir", out string? dataDir)) return Fail(error, "--data-dir is required");

        switch (args[0])
        {
            case "serve" when positional.Count == 0:
                if (named.TryGetValue("--title-id", out string? titleId)) settings["GameBackend:TitleId"] = titleId;
                return await ServeAsync(new ServicesHostOptions
                {
                    DataDir = dataDir,
                    Urls = named.GetValueOrDefault("--urls") ?? "http://127.0.0.1:0",
                    AssetsDir = named.GetValueOrDefault("--assets-dir"),
                    Settings = settings,
                    HandleShutdownSignals = true,
                }, output, ct).ConfigureAwait(false);
            case "grant-role" or "revoke-role" when positional.Count == 2:
                return ChangeRole(args[0] == "grant-role", positional[0], positional[1], dataDir, output, error);
            default:
                return Fail(error, $"bad arguments for '{args[0]}'");
        }
    }

    /// <summary>Grants or revokes an elevated role by e-mail in the data folder's database.</summary>
    public static int ChangeRole(bool grant, string email, string role, string dataDir, TextWriter output, TextWriter error)
    {
        if (!Roles.IsElevated(role)) return Fail(error, $"ROLE must be \"{Roles.BatikArtist}\" or \"{Roles.Administrator}\"");
        try { AccountRules.CheckEmail(email); }
        catch (GameBackend.Api.ApiException) { return Fail(error, $"'{email}' is not an e-mail address"); }

        using var db = new ServicesDatabase(Path.GetFullPath(dataDir));
        db.Migrate([GameBackendSchema.Migration]);
        var grants = new RoleGrants(db, TimeProvider.System);
        if (grant)
            output.WriteLine(grants.Grant(email, role) ? $"granted '{role}' to {email}" : $"{email} already had '{role}'");
        else
            output.WriteLine(grants.Revoke(email, role) ? $"revoked '{role}' from {email}" : $"{email} did not have '{role}'");
        return 0;
    }

    private static async Task<int> ServeAsync(ServicesHostOptions options, TextWriter output, CancellationToken ct)
    {
        await using var running = await ServicesHost.StartAsync(options, ct).ConfigureAwait(false);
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
