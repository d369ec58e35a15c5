/*
 * Holds one user data entry; the client drops those without a text value.
 */
namespace Batik.App.Backend.Models;

public sealed class UserDataRecord
{
    public string Value { get; set; } = "";
    public DateTime? LastUpdated { get; set; }
    public string Permission { get; set; } = "Private";
}
