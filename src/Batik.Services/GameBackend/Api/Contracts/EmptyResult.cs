namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>The answer of operations that return nothing but success: an empty object.</summary>
public sealed record EmptyResult
{
    public static readonly EmptyResult Instance = new();
}
