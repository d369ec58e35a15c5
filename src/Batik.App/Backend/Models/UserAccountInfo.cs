/*
 * Models the account as nested objects, whose inner parts start as instances so that an answer
 * omitting them still yields non-null ones.
 */
namespace Batik.App.Backend.Models;

public sealed class UserAccountInfo
{
    public string PlayFabId { get; set; } = "";
    public string Username { get; set; } = "";
    public UserPrivateAccountInfo PrivateInfo { get; set; } = new();
    public UserTitleInfo TitleInfo { get; set; } = new();
}

public sealed class UserPrivateAccountInfo
{
    public string Email { get; set; } = "";
}

public sealed class UserTitleInfo
{
    public string DisplayName { get; set; } = "";
    /// <summary>
    /// Stays null when the answer gives no time.
    /// </summary>
    public DateTime? Created { get; set; }
}
