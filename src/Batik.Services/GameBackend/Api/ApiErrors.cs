/*
 * Builds the exceptions that operations, the body reader and the endpoint wrapper answer errors
 * with. A factory fixes the HTTP status, error name, numeric code and message, and returns the
 * exception without throwing it. The caller either throws it, to be caught in ApiEndpoint and
 * written by ApiJson.WriteErrorAsync, or passes it to that writer directly. Numeric codes are not
 * unique: 1000, 1089 and 1199 are each shared by several factories, so the error name, status or
 * message has to tell those apart.
 */
namespace Batik.Services.GameBackend.Api;

/// <summary>The error names and codes of the hosted game backend's API that this service answers with.</summary>
public static class ApiErrors
{
    /// <summary>
    /// With a field, the message is repeated in the details under that name, e.g. "Keys" gives
    /// {"Keys": [message]}; without one the details are null and the answer carries no
    /// errorDetails.
    /// </summary>
    public static ApiException InvalidParams(string message, string? field = null) =>
        new(400, "InvalidParams", 1000, message, field is null ? null : new Dictionary<string, string[]> { [field] = [message] });

    public static ApiException AccountNotFound() => new(400, "AccountNotFound", 1001, "User not found");
    /// <summary>
    /// One answer for both causes, so it does not reveal which of the two was wrong.
    /// </summary>
    public static ApiException InvalidUsernameOrPassword() => new(400, "InvalidUsernameOrPassword", 1003, "Invalid username or password");
    public static ApiException InvalidTitleId() => new(400, "InvalidTitleId", 1004, "Invalid title id");
    public static ApiException InvalidEmailAddress() => new(400, "InvalidEmailAddress", 1005, "Email address is not valid", Field("Email", "Email address is not valid."));
    public static ApiException EmailAddressNotAvailable() => new(400, "EmailAddressNotAvailable", 1006, "Email address not available", Field("Email", "Email address already exists."));
    public static ApiException InvalidUsername() => new(400, "InvalidUsername", 1007, "Invalid username", Field("Username", "Username must be 1 to 64 letters, digits, '.', '_' or '-'."));
    public static ApiException InvalidPassword() => new(400, "InvalidPassword", 1008, "Invalid password", Field("Password", "Password must be between 6 and 100 characters."));
    public static ApiException UsernameNotAvailable() => new(400, "UsernameNotAvailable", 1009, "Username not available", Field("Username", "User name already exists."));
    public static ApiException AccountAlreadyLinked() => new(400, "AccountAlreadyLinked", 1011, "This account is already linked to another custom id");
    public static ApiException LinkedAccountAlreadyClaimed() => new(400, "LinkedAccountAlreadyClaimed", 1012, "That custom id is already linked to another account");
    public static ApiException AccountNotLinked() => new(400, "AccountNotLinked", 1014, "No such custom id is linked to this account");

    public static ApiException NotAuthenticated(string message) => new(401, "NotAuthenticated", 1074, message);
    public static ApiException NotAuthorized(string message) => new(403, "NotAuthorized", 1089, message);
    /// <summary>
    /// Shares name and code with NotAuthorized but answers 401 instead of 403.
    /// </summary>
    public static ApiException InvalidSecretKey() => new(401, "NotAuthorized", 1089, "The secret key is missing or wrong");
    /// <summary>
    /// Answers 400, unlike the 401 ApiEndpoint gives for the caller's own ticket; the flag travels
    /// as the text "true" or "false" because details hold only strings.
    /// </summary>
    public static ApiException InvalidSessionTicket(bool expired) =>
        new(400, "InvalidSessionTicket", 1100, expired ? "SessionTicket expired" : "SessionTicket not recognised",
            Field("IsSessionTicketExpired", expired ? "true" : "false"));
    public static ApiException StatisticNotWritable(string name) =>
        new(403, "APINotEnabledForGameClientAccess", 1083, $"Statistic '{name}' cannot be written by the game client");
    /// <summary>
    /// Seconds are rounded up so that a client never retries early: 1.2 s becomes "2".
    /// ApiJson.WriteErrorAsync looks up this detail by its name for the Retry-After header, so the
    /// key must match there.
    /// </summary>
    public static ApiException TooManyRequests(TimeSpan retryAfter) =>
        new(429, "TooManyRequests", 1199, "Too many failed sign-in attempts; try again later",
            Field("RetryAfterSeconds", ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    /// <summary>
    /// Same name and code as TooManyRequests; only the message differs.
    /// </summary>
    public static ApiException TooManyRegistrations(TimeSpan retryAfter) =>
        new(429, "TooManyRequests", 1199, "Too many registrations from here; try again later",
            Field("RetryAfterSeconds", ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    public static ApiException RequestTooLarge(int limit) =>
        new(413, "RequestTooLarge", 1000, $"The request body exceeds {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes");
    public static ApiException UnsupportedMediaType() =>
        new(415, "InvalidContentType", 1000, "The request body must be sent as application/json");
    public static ApiException MethodNotAllowed() => new(405, "MethodNotAllowed", 1000, "Operations are called with POST");
    /// <summary>
    /// Only 408 keeps its status; any other value passed in is answered as 400 InvalidParams.
    /// </summary>
    public static ApiException BadRequestBody(int status) => status == 408
        ? new(408, "RequestTimeout", 1000, "The request body arrived too slowly")
        : new(400, "InvalidParams", 1000, "The request body was cut short or malformed");
    public static ApiException ApiNotFound() => new(404, "APINotFound", 1071, "No such API operation");
    public static ApiException Internal() => new(500, "InternalServerError", 1110, "The server failed to handle the request");

    /// <summary>
    /// Wraps a single message in an array, the shape ApiException.Details expects.
    /// </summary>
    private static Dictionary<string, string[]> Field(string name, string message) => new() { [name] = [message] };
}
