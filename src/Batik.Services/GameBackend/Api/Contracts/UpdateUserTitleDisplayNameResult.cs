/*
 * Answers with a display name that is declared non-null, unlike the request's.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record UpdateUserTitleDisplayNameResult(string DisplayName);
