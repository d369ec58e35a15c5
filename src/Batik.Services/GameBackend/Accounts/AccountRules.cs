using System.Globalization;
using System.Text;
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

    /// <summary>
    /// The one form in which e-mails are stored for comparison and looked up: Unicode NFKC, then case folded
    /// (lower case, normalised again). Every store, comparison and look-up goes through here.
    /// </summary>
    public static string NormalizeEmail(string email) =>
        email.Normalize(NormalizationForm.FormKC).ToLowerInvariant().Normalize(NormalizationForm.FormKC);

    /// <summary>
    /// Refuses what is no address, and addresses not written in Unicode NFKC (such as with U+212A KELVIN
    /// SIGN for "K" or full-width letters): they would normalise to someone else's address and squat it.
    /// </summary>
    public static void CheckEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > MaxEmail) throw ApiErrors.InvalidEmailAddress();
        if (!email.IsNormalized(NormalizationForm.FormKC)) throw ApiErrors.InvalidEmailAddress();
        string norm = NormalizeEmail(email);
        int at = norm.IndexOf('@');
        if (at <= 0 || at != norm.LastIndexOf('@') || at == norm.Length - 1 || norm.Length > MaxEmail) throw ApiErrors.InvalidEmailAddress();
        foreach (char c in norm)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format) throw ApiErrors.InvalidEmailAddress();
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

    /// <summary>
    /// Names are shown on leaderboards beside others': text-direction controls (which reorder what follows)
    /// and names with nothing visible in them (zero-width characters, byte-order marks) are refused.
    /// </summary>
    public static string CheckDisplayName(string? displayName)
    {
        string name = (displayName ?? "").Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0 || name.Length > MaxDisplayName || name.Any(char.IsControl))
            throw ApiErrors.InvalidParams($"DisplayName must be 1 to {MaxDisplayName} printable characters", "DisplayName");
        if (name.Any(IsDirectionControl))
            throw ApiErrors.InvalidParams("DisplayName must not contain text-direction control characters", "DisplayName");
        if (!name.Any(IsVisible))
            throw ApiErrors.InvalidParams("DisplayName must hold at least one visible character", "DisplayName");
        return name;
    }

    private static bool IsDirectionControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    // Blank letters (Hangul fillers, the braille blank) render as nothing although they are not format characters.
    private static bool IsVisible(char c) =>
        !char.IsWhiteSpace(c) && char.GetUnicodeCategory(c) != UnicodeCategory.Format &&
        c is not ('\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800');

    public static void CheckCustomId(string? customId)
    {
        if (string.IsNullOrEmpty(customId) || customId.Length > 100 || customId.Any(char.IsControl))
            throw ApiErrors.InvalidParams("CustomId must be 1 to 100 printable characters", "CustomId");
    }
}
