using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Batik.App.Backend.Models;
using Batik.Engine;
using Batik.Engine.Web;

namespace Batik.App.Backend;

/// <summary>
/// The app's one client of the game backend. It speaks the backend's Client REST API
/// (POST {base}/Client/{Operation}, "X-Authorization" with the session ticket) and reports every call through
/// exactly one of its two callbacks, on the main thread. Session tickets never reach the log.
/// </summary>
public sealed class GameBackendClient
{
    // A null where a model holds none is a broken answer, reported as such instead of reaching the callers.
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, RespectNullableAnnotations = true };

    /// <summary>The client of the run in progress; the app's per-run context creates it, sets it here and owns it.</summary>
    public static GameBackendClient Instance { get; internal set; } = new();

    private string _baseUrl = "";
    private string _titleId = "";

    public GameBackendClient(string baseUrl = "", string titleId = "")
    {
        BaseUrl = baseUrl;
        TitleId = titleId;
    }

    /// <summary>Base address such as "http://127.0.0.1:5000/gamebackend".</summary>
    public string BaseUrl
    {
        get => _baseUrl;
        set => _baseUrl = (value ?? "").TrimEnd('/');
    }

    /// <summary>The backend title identifier, sent with every sign-in and registration.</summary>
    public string TitleId
    {
        get => _titleId;
        set => _titleId = value ?? "";
    }

    /// <summary>Seconds before a call ends in its error callback.</summary>
    public int TimeoutSeconds { get; set; } = 30;

    public string SessionTicket { get; private set; } = "";
    public string PlayFabId { get; private set; } = "";
    public bool IsSignedIn => SessionTicket.Length > 0;

    /// <summary>Same as <see cref="IsSignedIn"/>, under the name the lobby screens use.</summary>
    public bool IsClientLoggedIn() => IsSignedIn;

    /// <summary>Forgets the session ticket and the player identity.</summary>
    public void ForgetAllCredentials()
    {
        SessionTicket = "";
        PlayFabId = "";
    }

    // --- accounts ------------------------------------------------------------

    public void LoginWithEmailAddress(string email, string password, Action<LoginResult> onSuccess, Action<BackendError> onError)
        => Call<LoginResult>("LoginWithEmailAddress", new { Email = email, Password = password, TitleId }, false, Remember(onSuccess), onError);

    public void RegisterPlayFabUser(string email, string password, string username, Action<RegisterResult> onSuccess, Action<BackendError> onError)
        => Call<RegisterResult>("RegisterPlayFabUser", new { Email = email, Password = password, Username = username, TitleId, RequireBothUsernameAndEmail = true }, false,
            r => { SessionTicket = r.SessionTicket; PlayFabId = r.PlayFabId; onSuccess(r); }, onError);

    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError)
        => Call<LoginResult>("LoginWithCustomID", new { CustomId = customId, CreateAccount = createAccount, TitleId }, false, Remember(onSuccess), onError);

    public void LinkCustomId(string customId, bool forceLink, Action onSuccess, Action<BackendError> onError)
        => Call<JsonNode>("LinkCustomID", new { CustomId = customId, ForceLink = forceLink }, true, _ => onSuccess(), onError);

    public void UnlinkCustomId(string customId, Action onSuccess, Action<BackendError> onError)
        => Call<JsonNode>("UnlinkCustomID", new { CustomId = customId }, true, _ => onSuccess(), onError);

    /// <summary>
    /// Asks the server to end the current session at once (logout). Best-effort and never waited for: the
    /// ticket is sent now, before the caller forgets it, and a backend without this operation (the hosted one)
    /// only costs a log line.
    /// </summary>
    public void RevokeSessionTicket()
    {
        if (!IsSignedIn) return;
        Call<JsonNode>("RevokeSessionTicket", new { }, true, _ => { },
            error => Log.Info("[GameBackendClient] Session not revoked on the server: " + error.Error));
    }

    public void GetAccountInfo(Action<UserAccountInfo> onSuccess, Action<BackendError> onError)
        => Call<GetAccountInfoResult>("GetAccountInfo", new { }, true, r => onSuccess(r.AccountInfo), onError);

    public void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError)
        => Call<JsonNode>("UpdateUserTitleDisplayName", new { DisplayName = displayName }, true,
            r => onSuccess(r is JsonObject o && o["DisplayName"] is JsonValue v && v.TryGetValue(out string? name) ? name : displayName), onError);

    // --- data ----------------------------------------------------------------

    public void GetTitleData(IEnumerable<string> keys, Action<Dictionary<string, string>> onSuccess, Action<BackendError> onError)
        => Call<GetTitleDataResult>("GetTitleData", new { Keys = keys.ToArray() }, true, r => onSuccess(r.Data), onError);

    /// <summary>Reads the signed-in player's user data (all keys when none are named), or another player's.</summary>
    public void GetUserData(Action<GetUserDataResult> onSuccess, Action<BackendError> onError, IEnumerable<string>? keys = null, string? playFabId = null)
    {
        var body = new JsonObject();
        if (keys != null) body["Keys"] = new JsonArray(keys.Select(k => (JsonNode?)JsonValue.Create(k)).ToArray());
        if (!string.IsNullOrEmpty(playFabId)) body["PlayFabId"] = playFabId;
        Call<JsonNode>("GetUserData", body, true, r =>
        {
            // An answer of another shape is no user data at all: reading it as "no records" would show a player with
            // progress as a new one, and let the next save start over from nothing.
            if (ReadUserData(r) is { } data) onSuccess(data);
            else onError(LocalError("GetUserData", "UnexpectedAnswer", "Unexpected answer from the game backend (not user data)"));
        }, onError);
    }

    /// <summary>
    /// The user data answer, record by record: a key whose record or value is null or unreadable is treated as
    /// missing; null when the answer itself is not an object, or its records are not one.
    /// </summary>
    private static GetUserDataResult? ReadUserData(JsonNode answer)
    {
        var result = new GetUserDataResult();
        if (answer is not JsonObject obj) return null;
        if (obj["DataVersion"] is JsonValue version && version.TryGetValue<long>(out var v)) result.DataVersion = v;
        if (obj["Data"] is null) return result;
        if (obj["Data"] is not JsonObject data) return null;
        foreach (var (key, node) in data)
        {
            if (node is not JsonObject record || record["Value"] is not JsonValue value || !value.TryGetValue<string>(out _)) continue;
            try { result.Data[key] = record.Deserialize<UserDataRecord>(Json)!; }
            catch (JsonException) { /* a record the app cannot read counts as absent */ }
        }
        return result;
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onError, IEnumerable<string>? keysToRemove = null)
    {
        var body = new JsonObject { ["Data"] = new JsonObject(data.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))) };
        if (keysToRemove != null) body["KeysToRemove"] = new JsonArray(keysToRemove.Select(k => (JsonNode?)JsonValue.Create(k)).ToArray());
        // The player's progress rides on this write: an answer that is not the backend's record of it (an object)
        // leaves it unknown whether anything was stored, so it is an error, never a success.
        Call<JsonNode>("UpdateUserData", body, true, r =>
        {
            if (r is JsonObject) onSuccess();
            else onError(LocalError("UpdateUserData", "UnexpectedAnswer", "Unexpected answer from the game backend (not a user data update)"));
        }, onError);
    }

    // --- statistics and leaderboards ----------------------------------------

    public void UpdatePlayerStatistics(IReadOnlyDictionary<string, int> statistics, Action onSuccess, Action<BackendError> onError)
        => Call<JsonNode>("UpdatePlayerStatistics",
            new { Statistics = statistics.Select(s => new { StatisticName = s.Key, Value = s.Value }).ToArray() }, true, _ => onSuccess(), onError);

    public void GetPlayerStatistics(IEnumerable<string>? names, Action<List<StatisticValue>> onSuccess, Action<BackendError> onError)
        => Call<GetPlayerStatisticsResult>("GetPlayerStatistics", names == null ? new { } : new { StatisticNames = names.ToArray() }, true,
            r => onSuccess(r.Statistics), onError);

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<List<PlayerLeaderboardEntry>> onSuccess, Action<BackendError> onError)
        => Call<GetLeaderboardResult>("GetLeaderboard", new { StatisticName = statisticName, StartPosition = startPosition, MaxResultsCount = maxResults }, true,
            r => onSuccess(r.Leaderboard), onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<List<PlayerLeaderboardEntry>> onSuccess, Action<BackendError> onError, string? playFabId = null)
        => Call<GetLeaderboardResult>("GetLeaderboardAroundPlayer",
            new { StatisticName = statisticName, MaxResultsCount = maxResults, PlayFabId = string.IsNullOrEmpty(playFabId) ? PlayFabId : playFabId }, true,
            r => onSuccess(r.Leaderboard), onError);

    // --- server functions ----------------------------------------------------

    /// <summary>Runs a server function. A function that failed or refused still arrives here with <c>Error</c> set.</summary>
    public void ExecuteCloudScript(string functionName, object? parameter, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError,
        bool generatePlayStreamEvent = false)
        => Call<ExecuteCloudScriptResult>("ExecuteCloudScript",
            new { FunctionName = functionName, FunctionParameter = parameter, GeneratePlayStreamEvent = generatePlayStreamEvent }, true, onSuccess, onError);

    // --- transport -----------------------------------------------------------

    private Action<LoginResult> Remember(Action<LoginResult> onSuccess) => r =>
    {
        SessionTicket = r.SessionTicket;
        PlayFabId = r.PlayFabId;
        onSuccess(r);
    };

    private void Call<T>(string operation, object body, bool authenticated, Action<T> onSuccess, Action<BackendError> onError) where T : class
    {
        string endpoint = "/Client/" + operation;
        var once = new OneShot<T>(onSuccess, onError, operation);
        // Refusals made here still answer in a later frame, as a network answer would.
        if (string.IsNullOrEmpty(BaseUrl))
        {
            Engine.Threading.MainThread.Post(() => once.Fail(LocalError(endpoint, "ServiceUnavailable", "The game backend address is not configured")));
            return;
        }
        if (authenticated && !IsSignedIn)
        {
            Engine.Threading.MainThread.Post(() => once.Fail(LocalError(endpoint, "NotAuthenticated", "Must be logged in to call this method")));
            return;
        }
        var request = WebRequest.Post(BaseUrl + endpoint, JsonSerializer.Serialize(body, body.GetType()));
        request.TimeoutSeconds = TimeoutSeconds;
        if (authenticated) request.SetRequestHeader("X-Authorization", SessionTicket);
        request.Send(done =>
        {
            try { Finish(done, endpoint, once); }
            finally { done.Dispose(); }
        });
    }

    private static void Finish<T>(WebRequest done, string endpoint, OneShot<T> once) where T : class
    {
        JsonNode? envelope = null;
        if (done.Data.Length > 0)
        {
            try { envelope = JsonNode.Parse(done.Data); }
            catch (JsonException) { envelope = null; }
        }
        if (done.Result == WebRequestResult.Success && envelope is JsonObject ok && ok["data"] is { } data)
        {
            T? value;
            try { value = data.Deserialize<T>(Json); }
            catch (JsonException e)
            {
                once.Fail(LocalError(endpoint, "JsonParseError", "The backend's answer could not be read: " + e.Message, (int)done.ResponseCode));
                return;
            }
            once.Succeed(value ?? Activator.CreateInstance<T>());
            return;
        }
        if (envelope is JsonObject err && err["errorMessage"] != null)
        {
            once.Fail(new BackendError
            {
                ApiEndpoint = endpoint,
                HttpCode = (int)done.ResponseCode,
                HttpStatus = err["status"]?.ToString() ?? "",
                Error = err["error"]?.ToString() ?? "",
                ErrorCode = err["errorCode"] is JsonValue code && code.TryGetValue<int>(out var c) ? c : 0,
                ErrorMessage = err["errorMessage"]?.ToString() ?? "",
                ErrorDetails = ReadDetails(err["errorDetails"]),
            });
            return;
        }
        string message = done.Result switch
        {
            WebRequestResult.ConnectionError => done.Error == "Request timeout" ? "The game backend did not answer in time" : "Cannot reach the game backend",
            _ => $"Unexpected answer from the game backend ({done.ResponseCode})",
        };
        once.Fail(LocalError(endpoint, done.Result == WebRequestResult.ConnectionError ? "ServiceUnavailable" : "UnexpectedAnswer", message, (int)done.ResponseCode));
    }

    private static Dictionary<string, List<string>> ReadDetails(JsonNode? node)
    {
        var result = new Dictionary<string, List<string>>();
        if (node is not JsonObject obj) return result;
        foreach (var (key, value) in obj)
            result[key] = value switch
            {
                JsonArray arr => arr.Select(v => v?.ToString() ?? "").ToList(),
                null => new List<string>(),
                _ => new List<string> { value.ToString() },
            };
        return result;
    }

    private static BackendError LocalError(string endpoint, string name, string message, int http = 0)
        => new() { ApiEndpoint = endpoint, HttpCode = http, Error = name, ErrorMessage = message };

    /// <summary>Makes sure a call ends in exactly one callback, and that a throwing callback is logged, not re-reported.</summary>
    private sealed class OneShot<T>
    {
        private readonly Action<T> _ok;
        private readonly Action<BackendError> _err;
        private readonly string _operation;
        private bool _done;

        public OneShot(Action<T> ok, Action<BackendError> err, string operation) { _ok = ok; _err = err; _operation = operation; }

        public void Succeed(T value)
        {
            if (_done) return;
            _done = true;
            try { _ok(value); }
            catch (Exception e) { Log.Exception($"[GameBackendClient] {_operation} success handler failed:", e); }
        }

        public void Fail(BackendError error)
        {
            if (_done) return;
            _done = true;
            try { _err(error); }
            catch (Exception e) { Log.Exception($"[GameBackendClient] {_operation} error handler failed:", e); }
        }
    }
}
