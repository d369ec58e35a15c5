/*
 * Brings the ticket and player id the client stores before calling back.
 */
namespace Batik.App.Backend.Models;

public sealed class LoginResult
{
    public string SessionTicket { get; set; } = "";
    public string PlayFabId { get; set; } = "";
    public bool NewlyCreated { get; set; }
}
