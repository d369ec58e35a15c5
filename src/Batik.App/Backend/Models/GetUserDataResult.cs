/*
 * Collects user data that the client fills record by record, skipping unreadable ones.
 */
namespace Batik.App.Backend.Models;

public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data { get; set; } = new();
    public long DataVersion { get; set; }
}
