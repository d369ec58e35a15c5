using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Batik.Services.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage;

/// <summary>
/// Finds out who holds a session ticket and which roles they have. The game backend of this process is asked
/// directly on every call, so a logout or a revoked role counts at once. A game backend elsewhere
/// (<see cref="StorageOptions.GameBackendUrl"/>) is asked through "Server/AuthenticateSessionTicket" with the
/// server secret key; its positive answers are reused for a few seconds, refusals never are.
/// </summary>
public sealed class SessionTicketVerifier : IDisposable
{
    private const int MaxCachedTickets = 10_000;
    private readonly StorageOptions _options;
    private readonly ServerSecrets _secrets;
    private readonly IServer _server;
    private readonly TimeProvider _time;
    private readonly ILogger<SessionTicketVerifier> _log;
    private readonly HttpClient _http;
    private readonly ConcurrentDictionary<string, (StoragePlayer Player, DateTimeOffset Until)> _cache = new(StringComparer.Ordinal);
    private string? _endpoint;

    private readonly SessionTicketAuthenticator? _local;

    public SessionTicketVerifier(StorageOptions options, ServerSecrets secrets, IServer server, TimeProvider time, ILogger<SessionTicketVerifier> log,
        IServiceProvider services)
    {
        _local = string.IsNullOrWhiteSpace(options.GameBackendUrl) ? services.GetService<SessionTicketAuthenticator>() : null;
        _options = options;
        _secrets = secrets;
        _server = server;
        _time = time;
        _log = log;
        _http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
        {
            Timeout = TimeSpan.FromSeconds(Math.Max(1, options.TicketCheckTimeoutSeconds)),
        };
    }

    /// <summary>The player, or a 401 <see cref="StorageException"/>; 503 when the game backend cannot answer.</summary>
    public async Task<StoragePlayer> VerifyAsync(string ticket, CancellationToken ct)
    {
        if (_local is not null)
        {
            var check = _local.Check(ticket);
            return check.Status == SessionTicketStatus.Valid
                ? new StoragePlayer(check.Player!.PlayFabId, check.Player.Roles)
                : throw StorageException.Unauthorized("invalid or expired session ticket");
        }
        // Keyed by a digest so the cache never holds tickets themselves.
        string key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
        var now = _time.GetUtcNow();
        if (_cache.TryGetValue(key, out var hit))
        {
            if (hit.Until > now) return hit.Player;
            _cache.TryRemove(key, out _);
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint())
        {
            Content = JsonContent.Create(new AuthenticateSessionTicketRequest { SessionTicket = ticket }),
        };
        request.Headers.TryAddWithoutValidation("X-SecretKey", _secrets.GetOrCreate(ApiEndpoint.SecretKeyName));
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            _log.LogWarning("Session ticket check could not reach the game backend: {Type}", e.GetType().Name);
            throw new StorageException(503, "the session ticket could not be checked");
        }
        using (response)
        {
            JsonElement body;
            try { body = await response.Content.ReadFromJsonAsync<JsonElement>(ct).ConfigureAwait(false); }
            catch (JsonException) { body = default; }

            // Every level is checked for its kind: an answer out of shape is an unavailable check, not a crash.
            if (response.IsSuccessStatusCode && body.ValueKind == JsonValueKind.Object &&
                body.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object &&
                data.TryGetProperty("UserInfo", out var info) && info.ValueKind == JsonValueKind.Object &&
                info.TryGetProperty("PlayFabId", out var id) && id.ValueKind == JsonValueKind.String &&
                id.GetString() is { Length: > 0 } playFabId)
            {
                var roles = data.TryGetProperty("Roles", out var r) && r.ValueKind == JsonValueKind.Array
                    ? r.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray()
                    : [];
                var player = new StoragePlayer(playFabId, roles);
                if (_options.TicketCacheSeconds > 0)
                {
                    if (_cache.Count >= MaxCachedTickets) _cache.Clear();
                    _cache[key] = (player, now.AddSeconds(_options.TicketCacheSeconds));
                }
                return player;
            }
            if ((int)response.StatusCode is 400 or 401 or 403 &&
                body.ValueKind == JsonValueKind.Object && body.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String &&
                error.GetString() == "InvalidSessionTicket")
                throw StorageException.Unauthorized("invalid or expired session ticket");
            _log.LogWarning("Session ticket check answered {Status}", (int)response.StatusCode);
            throw new StorageException(503, "the session ticket could not be checked");
        }
    }

    /// <summary>
    /// The player's roles now, for a signed upload checked at PUT time: the URL names the player but carries no
    /// ticket, and a role revoked since the URL was issued must no longer count.
    /// </summary>
    public async Task<StoragePlayer> CurrentRolesAsync(string playerId, CancellationToken ct)
    {
        if (_local is not null) return new StoragePlayer(playerId, _local.RolesOf(playerId));
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint().Replace("/AuthenticateSessionTicket", "/GetPlayerRoles", StringComparison.Ordinal))
        {
            Content = JsonContent.Create(new GetPlayerRolesRequest { PlayFabId = playerId }),
        };
        request.Headers.TryAddWithoutValidation("X-SecretKey", _secrets.GetOrCreate(ApiEndpoint.SecretKeyName));
        try
        {
            using var response = await _http.SendAsync(request, ct).ConfigureAwait(false);
            var body = await response.Content.ReadFromJsonAsync<JsonElement>(ct).ConfigureAwait(false);
            if (response.IsSuccessStatusCode && body.ValueKind == JsonValueKind.Object && body.TryGetProperty("data", out var data) &&
                data.ValueKind == JsonValueKind.Object && data.TryGetProperty("Roles", out var roles) && roles.ValueKind == JsonValueKind.Array)
                return new StoragePlayer(playerId, roles.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray());
            // An account that no longer exists keeps no rights.
            return new StoragePlayer(playerId, []);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            _log.LogWarning("Role check could not reach the game backend: {Type}", e.GetType().Name);
            throw new StorageException(503, "the uploader's roles could not be checked");
        }
    }

    private string Endpoint()
    {
        if (_endpoint is not null) return _endpoint;
        string baseUrl = _options.GameBackendUrl.TrimEnd('/');
        if (baseUrl.Length == 0)
        {
            // Our own bound address, never the request's Host header: the secret key must not follow a client's choice.
            string first = _server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                           ?? throw new InvalidOperationException("the server bound no address");
            var uri = new Uri(first.Replace("://+", "://localhost").Replace("://*", "://localhost").Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1"));
            baseUrl = uri.GetLeftPart(UriPartial.Authority) + GameBackend.GameBackendExtensions.PathPrefix;
        }
        return _endpoint = baseUrl + "/Server/AuthenticateSessionTicket";
    }

    public void Dispose() => _http.Dispose();
}
