/*
 * Returns title data as text values, each under its key.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record GetTitleDataResult(IReadOnlyDictionary<string, string> Data);
