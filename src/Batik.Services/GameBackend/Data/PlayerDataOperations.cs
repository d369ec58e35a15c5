/*
 * Serves three player operations: reading title data, reading user data and changing the caller's
 * own user data. The handlers check the request and turn bad input into API errors, then leave
 * storage to TitleDataStore and UserDataStore. Reads may name another player, but updates go to
 * the account of the session. A write to the "Role" key gets an extra check against the roles
 * granted to that account.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Microsoft.AspNetCore.Routing;

namespace Batik.Services.GameBackend.Data;

/// <summary>Title data reads and the player's own user data.</summary>
public static class PlayerDataOperations
{
    public const string RoleKey = "Role";
    /// <summary>
    /// MaxValueLength is 262144 and counts characters, while the per-player limit passed to the
    /// store counts bytes.
    /// </summary>
    public const int MaxKeysPerUpdate = 10, MaxKeyLength = 100, MaxValueLength = 256 * 1024;

    public static void Map(IEndpointRouteBuilder client)
    {
        client.MapOperation<GetTitleDataRequest>("GetTitleData", ApiEndpoint.Caller.Player, GetTitleData);
        client.MapOperation<GetUserDataRequest>("GetUserData", ApiEndpoint.Caller.Player, GetUserData);
        client.MapOperation<UpdateUserDataRequest>("UpdateUserData", ApiEndpoint.Caller.Player, UpdateUserData);
    }

    private static Task<object> GetTitleData(ApiCall call, GetTitleDataRequest request)
    {
        // JSON can put null into a list of non-null strings, so it is refused before the keys
        // reach the store.
        if (request.Keys?.Any(k => k is null) == true) throw ApiErrors.InvalidParams("Keys must not hold null", "Keys");
        return Task.FromResult<object>(new GetTitleDataResult(call.Service<TitleDataStore>().Get(request.Keys)));
    }

    private static Task<object> GetUserData(ApiCall call, GetUserDataRequest request)
    {
        if (request.Keys?.Any(k => k is null) == true) throw ApiErrors.InvalidParams("Keys must not hold null", "Keys");
        // Leaving out PlayFabId, or giving one's own, means the caller's data, with private values
        // included.
        bool own = string.IsNullOrEmpty(request.PlayFabId) || request.PlayFabId == call.Player.PlayFabId;
        string playerId = own ? call.Player.PlayFabId : request.PlayFabId!;
        // Without this test an unknown player would look like one with no public data.
        if (!own && call.Service<AccountStore>().Get(playerId) is null) throw ApiErrors.AccountNotFound();
        // Another player's data is visible only where its owner marked it public.
        var (data, version) = call.Service<UserDataStore>().Get(playerId, request.Keys, publicOnly: !own,
            call.Service<GameBackendOptions>().MaxUserDataBytesPerPlayer, call.ReadStamp);
        return Task.FromResult<object>(new GetUserDataResult(playerId, data, version));
    }

    private static async Task<object> UpdateUserData(ApiCall call, UpdateUserDataRequest request)
    {
        var set = request.Data ?? new Dictionary<string, string?>();
        var remove = request.KeysToRemove ?? [];
        // Both limits count entries, not distinct keys: 6 in Data and 5 in KeysToRemove make 11
        // and are refused, even if some name the same key.
        if (set.Count + remove.Count == 0) throw ApiErrors.InvalidParams("Data or KeysToRemove must name at least one key", "Data");
        if (set.Count + remove.Count > MaxKeysPerUpdate)
            throw ApiErrors.InvalidParams($"At most {MaxKeysPerUpdate} keys may change in one call", "Data");
        // Every check comes before the update, so a request with one bad key changes nothing.
        foreach (string key in set.Keys.Concat(remove)) CheckKey(key);
        foreach (string? value in set.Values)
            if (value is { Length: > MaxValueLength }) throw ApiErrors.InvalidParams($"A value may hold at most {MaxValueLength} characters", "Data");
        // One permission applies to every key set by this call. Leaving it out stores them as
        // private, also those that were public before.
        string permission = request.Permission switch
        {
            null or "" or UserDataStore.Private => UserDataStore.Private,
            UserDataStore.Public => UserDataStore.Public,
            _ => throw ApiErrors.InvalidParams("Permission must be \"Private\" or \"Public\"", "Permission"),
        };
        // A null value removes the role and so claims nothing; only a value being set is checked.
        if (set.TryGetValue(RoleKey, out string? role) && role is not null) CheckRoleWrite(call, role);

        long version = await call.Service<UserDataStore>().UpdateAsync(call.Player.PlayFabId, set, remove, permission,
            call.Service<GameBackendOptions>().MaxUserDataBytesPerPlayer).ConfigureAwait(false);
        return new UpdateUserDataResult(version);
    }

    /// <summary>The stored role may claim an elevated role only when an operator granted it to this account.</summary>
    private static void CheckRoleWrite(ApiCall call, string role)
    {
        // The plain user role needs no grant. Other values must first be a known elevated role,
        // which separates a misspelt role (invalid parameter) from a real one the account lacks
        // (not authorized).
        if (role == Roles.User) return;
        if (!Roles.IsElevated(role))
            throw ApiErrors.InvalidParams($"Role must be \"{Roles.User}\", \"{Roles.BatikArtist}\" or \"{Roles.Administrator}\"", RoleKey);
        if (!call.Player.HasRole(role)) throw ApiErrors.NotAuthorized($"The role '{role}' has not been granted to this account");
    }

    /// <summary>
    /// Takes a nullable key because KeysToRemove can hold a JSON null despite its declared type.
    /// </summary>
    private static void CheckKey(string? key)
    {
        if (key is null || key.Length == 0 || key.Length > MaxKeyLength || key.Any(char.IsControl))
            throw ApiErrors.InvalidParams($"Keys must be 1 to {MaxKeyLength} printable characters", "Data");
    }
}
