using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Batik.Services.Hosting;

/// <summary>
/// Named secrets of the local services, generated on first use and kept in a file readable by the owner only.
/// None of them is ever given to a client or written to services.json. With a shared database they live in
/// its server_secrets table instead, so every instance signs and checks with the same keys.
/// </summary>
public sealed class ServerSecrets
{
    public const string FileName = "server-secrets.json";
    private readonly string _path;
    private readonly ServicesDatabase? _shared;
    private readonly object _gate = new();

    public ServerSecrets(string dataDir) => _path = Path.Combine(dataDir, FileName);

    /// <summary>Secrets kept in <paramref name="shared"/> (migrated with <see cref="HostingSchema"/>).</summary>
    public ServerSecrets(ServicesDatabase shared)
    {
        _path = "";
        _shared = shared;
    }

    public string FilePath => _path;

    /// <summary>Returns the secret called <paramref name="name"/>, creating 256 random bits for it when absent.</summary>
    public string GetOrCreate(string name)
    {
        if (_shared is not null) return GetOrCreateShared(name);
        lock (_gate)
        {
            var all = Load();
            if (all[name] is JsonValue v && v.TryGetValue(out string? existing) && !string.IsNullOrEmpty(existing)) return existing;
            string created = Base64Url(RandomNumberGenerator.GetBytes(32));
            all[name] = created;
            AtomicFile.WriteAllText(_path, all.ToJsonString(new JsonSerializerOptions { WriteIndented = true }),
                UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return created;
        }
    }

    // The first instance to insert wins; the others read its value, so concurrent starts agree.
    private string GetOrCreateShared(string name)
    {
        string candidate = Base64Url(RandomNumberGenerator.GetBytes(32));
        return _shared!.Write((c, tx) =>
        {
            using (var insert = c.CreateCommand())
            {
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO server_secrets (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING";
                insert.Parameters.AddWithValue("@name", name);
                insert.Parameters.AddWithValue("@value", candidate);
                insert.ExecuteNonQuery();
            }
            using var read = c.CreateCommand();
            read.Transaction = tx;
            read.CommandText = "SELECT value FROM server_secrets WHERE name = @name";
            read.Parameters.AddWithValue("@name", name);
            return (string)read.ExecuteScalar()!;
        });
    }

    // A damaged file is never replaced by new keys on its own: everything signed or configured with the old
    // ones would stop working, so the operator decides.
    private JsonObject Load()
    {
        if (!File.Exists(_path)) return new JsonObject();
        JsonNode? parsed;
        try { parsed = JsonNode.Parse(File.ReadAllText(_path)); }
        catch (JsonException) { parsed = null; }
        return parsed as JsonObject ?? throw new ServicesStartupException(
            $"{_path} is damaged or empty; restore it from a backup, or delete it to make new keys (signed addresses and services configured with the old ones stop working)");
    }

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
