/*
 * Wraps the GetAccountInfo answer; the client hands callers only the inner account.
 */
namespace Batik.App.Backend.Models;

public sealed class GetAccountInfoResult
{
    public UserAccountInfo AccountInfo { get; set; } = new();
}
