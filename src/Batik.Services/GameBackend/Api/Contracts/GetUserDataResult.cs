/*
 * Returns a player's records by key together with a data version.
 */
using Batik.Services.GameBackend.Data;

namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record GetUserDataResult(string PlayFabId, IReadOnlyDictionary<string, UserDataRecord> Data, long DataVersion);
