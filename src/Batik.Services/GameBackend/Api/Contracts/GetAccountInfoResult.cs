/*
 * Wraps the account, so the answer's data holds it under AccountInfo.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record GetAccountInfoResult(UserAccountInfo AccountInfo);
