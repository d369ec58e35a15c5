/*
 * Delivers a ticket with the new account, so registering also signs in.
 */
namespace Batik.App.Backend.Models;

public sealed class RegisterResult
{
    public string SessionTicket { get; set; } = "";
    public string PlayFabId { get; set; } = "";
    public string Username { get; set; } = "";
}
