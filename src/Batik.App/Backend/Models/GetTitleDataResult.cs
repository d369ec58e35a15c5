/*
 * Receives title data as key-to-text pairs, empty when the answer omits them.
 */
namespace Batik.App.Backend.Models;

public sealed class GetTitleDataResult
{
    public Dictionary<string, string> Data { get; set; } = new();
}
