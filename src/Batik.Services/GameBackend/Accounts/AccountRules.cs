using System.Text.RegularExpressions;
using Batik.Services.GameBackend.Api;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>What the server accepts as e-mail, password, user name and display name.</summary>
public static partial class AccountRules
{
    public const int MinPassword = 6, MaxPassword = 100, MaxUsername = 64, MaxEmail = 254, MaxDisplayName = 64;

    // The app derives the user name from the e-mail's local part and checks it with this same pattern.
    [GeneratedRegex("^[a-zA-Z0-9._-]+$")]
    private static partial Regex UsernamePattern();

    public static string NormalizeEmail(string email) => email.ToLowerInvariant();

    public static void CheckEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > MaxEmail) throw ApiErrors.InvalidEmailAddress();
        int at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1) throw ApiErrors.InvalidEmailAddress();
        foreach (char c in email)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) throw ApiErrors.InvalidEmailAddress();
    }

    public static void CheckPassword(string? password)
    {
        if (password is null || password.Length < MinPassword || password.Length > MaxPassword) throw ApiErrors.InvalidPassword();
    }

    public static void CheckUsername(string? username)
    {
        if (string.IsNullOrEmpty(username) || username.Length > MaxUsername || !UsernamePattern().IsMatch(username))
            throw ApiErrors.InvalidUsername();
    }

    public static string CheckDisplayName(string? displayName)
    {
        string name = displayName?.Trim() ?? "";
        if (name.Length == 0 || name.Length > MaxDisplayName || name.Any(char.IsControl))
            throw ApiErrors.InvalidParams($"DisplayName must be 1 to {MaxDisplayName} printable characters", "DisplayName");
        return name;
    }

    public static void CheckCustomId(string? customId)
    {
        if (string.IsNullOrEmpty(customId) || customId.Length > 100 || customId.Any(char.IsControl))
            throw ApiErrors.InvalidParams("CustomId must be 1 to 100 printable characters", "CustomId");
    }
}
