/*
 * Returns the account's data version as it stands after UpdateUserData's changes.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record UpdateUserDataResult(long DataVersion);
