/*
 * Handles the account calls of the game client: Map ties operation names to private handlers,
 * which take their services from the ApiCall and either return a result object or throw an error
 * from ApiErrors. Input is checked before AccountStore is touched. Both logins end in SignInAsync,
 * which issues the ticket, while registration issues its own because its reply has another shape.
 * Password logins are bracketed by LoginThrottle: BeginAsync opens an attempt and
 * CheckPasswordAsync closes it with the outcome.
 */
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Microsoft.AspNetCore.Routing;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>Sign-in, registration, custom ids and account info.</summary>
public static class AccountOperations
{
    /// <summary>
    /// Handlers mapped for Caller.Player rely on call.Player or call.Ticket; the anonymous ones
    /// identify the account from the request alone, so the caller kind must match what the handler
    /// reads.
    /// </summary>
    public static void Map(IEndpointRouteBuilder client)
    {
        client.MapOperation<LoginWithEmailAddressRequest>("LoginWithEmailAddress", ApiEndpoint.Caller.Anonymous, LoginWithEmailAddress);
        client.MapOperation<RegisterPlayFabUserRequest>("RegisterPlayFabUser", ApiEndpoint.Caller.Anonymous, RegisterPlayFabUser);
        client.MapOperation<LoginWithCustomIdRequest>("LoginWithCustomID", ApiEndpoint.Caller.Anonymous, LoginWithCustomId);
        client.MapOperation<LinkCustomIdRequest>("LinkCustomID", ApiEndpoint.Caller.Player, LinkCustomId);
        client.MapOperation<UnlinkCustomIdRequest>("UnlinkCustomID", ApiEndpoint.Caller.Player, UnlinkCustomId);
        client.MapOperation<RevokeSessionTicketRequest>("RevokeSessionTicket", ApiEndpoint.Caller.Player, RevokeSessionTicket);
        client.MapOperation<GetAccountInfoRequest>("GetAccountInfo", ApiEndpoint.Caller.Player, GetAccountInfo);
        client.MapOperation<UpdateUserTitleDisplayNameRequest>("UpdateUserTitleDisplayName", ApiEndpoint.Caller.Player, UpdateUserTitleDisplayName);
    }

    private static async Task<object> LoginWithEmailAddress(ApiCall call, LoginWithEmailAddressRequest request)
    {
        CheckTitle(call, request.TitleId);
        if (string.IsNullOrEmpty(request.Email)) throw ApiErrors.InvalidEmailAddress();
        if (string.IsNullOrEmpty(request.Password)) throw ApiErrors.InvalidPassword();
        var throttle = call.Service<LoginThrottle>();
        // The e-mail is normalised first, so attempts that differ only in letter case count
        // against the same account.
        var keys = throttle.AccountKeys(AccountRules.NormalizeEmail(request.Email), call.RemoteAddress);
        // A non-null answer is the wait to report, and the attempt ends here without EndAsync.
        // Once BeginAsync lets it through, the same keys must reach EndAsync, which
        // CheckPasswordAsync sees to.
        if (await throttle.BeginAsync(keys, call.Http.RequestAborted).ConfigureAwait(false) is { } wait) throw ApiErrors.TooManyRequests(wait);

        var account = await CheckPasswordAsync(call, request.Email, request.Password, keys).ConfigureAwait(false)
                      ?? throw ApiErrors.InvalidUsernameOrPassword();
        return await SignInAsync(call, account, newlyCreated: false).ConfigureAwait(false);
    }

    /// <summary>
    /// The account when the password matches, else null; the attempt is counted by the throttle either way.
    /// An unknown e-mail costs the same hash as a wrong password and gets the same answer, so neither the answer
    /// nor its time tells whether an account exists. A hash below today's cost is upgraded on the way.
    /// </summary>
    private static async Task<Account?> CheckPasswordAsync(ApiCall call, string email, string password, ThrottleKey[] keys)
    {
        var accounts = call.Service<AccountStore>();
        var hasher = call.Service<PasswordHasher>();
        Account? account = null;
        bool match = false, needsRehash = false;
        try
        {
            account = accounts.FindByEmail(email);
            (match, needsRehash) = await hasher.VerifyAsync(password, account?.PasswordHash ?? hasher.DummyHash).ConfigureAwait(false);
            // With no stored hash the password was verified against DummyHash, so a match there
            // must not count. This covers both an unknown e-mail and an account without a
            // password.
            match &= account?.PasswordHash is not null;
        }
        finally
        {
            // In the finally block so that an attempt is closed even when the look-up or the
            // hashing throws; match is then still false and it counts as failed.
            await call.Service<LoginThrottle>().EndAsync(keys, failed: !match).ConfigureAwait(false);
        }
        if (!match) return null;
        // The plain password is at hand only during a login, so this is where a stored hash can be
        // renewed. A match implies a stored hash, hence account is not null here.
        if (needsRehash)
            await accounts.SetPasswordHashAsync(account!.PlayerId, await hasher.HashAsync(password).ConfigureAwait(false)).ConfigureAwait(false);
        return account;
    }

    private static async Task<object> RegisterPlayFabUser(ApiCall call, RegisterPlayFabUserRequest request)
    {
        CheckTitle(call, request.TitleId);
        AccountRules.CheckEmail(request.Email);
        AccountRules.CheckPassword(request.Password);
        // An empty user name is treated as absent, so it is stored as null and not as an empty
        // name.
        string? username = string.IsNullOrEmpty(request.Username) ? null : request.Username;
        // A user name is required unless the request says otherwise: with none given and the flag
        // omitted, CheckUsername receives null and refuses. With the flag false a missing name
        // passes, but a name that is given is still checked.
        if (username is not null || (request.RequireBothUsernameAndEmail ?? true)) AccountRules.CheckUsername(username);
        string? displayName = request.DisplayName is null ? null : AccountRules.CheckDisplayName(request.DisplayName);
        // Placed after the format checks, so malformed requests never reach this throttle, and
        // before the e-mail look-up, so attempts on taken addresses do.
        if (await call.Service<RegistrationThrottle>().TryBeginAsync(call.RemoteAddress).ConfigureAwait(false) is { } wait) throw ApiErrors.TooManyRegistrations(wait);

        var accounts = call.Service<AccountStore>();
        // Cheap refusal before the deliberately slow hash; the insert checks again inside its transaction.
        if (accounts.FindByEmail(request.Email!) is not null) throw ApiErrors.EmailAddressNotAvailable();
        string hash = await call.Service<PasswordHasher>().HashAsync(request.Password!).ConfigureAwait(false);
        // Two registrations for one address can both pass the look-up above while hashing; the
        // check inside CreateAsync decides between them.
        var account = await accounts.CreateAsync(request.Email!, username, displayName, hash).ConfigureAwait(false);
        string ticket = await call.Service<SessionTickets>().IssueAsync(account.PlayerId).ConfigureAwait(false);
        await accounts.TouchLoginAsync(account.PlayerId).ConfigureAwait(false);
        return new RegisterPlayFabUserResult(account.PlayerId, ticket, account.Username);
    }

    /// <summary>
    /// Known device credentials and new guests always sign in. Only unknown credentials are counted, per
    /// address, and once too many were tried further unknown ones are answered "too many" instead.
    /// </summary>
    private static async Task<object> LoginWithCustomId(ApiCall call, LoginWithCustomIdRequest request)
    {
        CheckTitle(call, request.TitleId);
        AccountRules.CheckCustomId(request.CustomId);
        // Creation has to be asked for: an omitted CreateAccount counts as false. The account is
        // null only when the id is unknown and creation is off.
        var (account, created) = await call.Service<AccountStore>()
            .LoginWithCustomIdAsync(request.CustomId!, request.CreateAccount ?? false).ConfigureAwait(false);
        if (account is null)
        {
            if (await call.Service<LoginThrottle>().CountUnknownCustomIdAsync(call.RemoteAddress).ConfigureAwait(false) is { } wait)
                throw ApiErrors.TooManyRequests(wait);
            throw ApiErrors.AccountNotFound();
        }
        return await SignInAsync(call, account, created).ConfigureAwait(false);
    }

    private static async Task<object> LinkCustomId(ApiCall call, LinkCustomIdRequest request)
    {
        AccountRules.CheckCustomId(request.CustomId);
        // Without ForceLink, a credential held by another account is refused by the store. The
        // limit comes from the options and is applied in the same write as the link.
        await call.Service<AccountStore>().LinkCustomIdAsync(call.Player.PlayFabId, request.CustomId!, request.ForceLink ?? false,
            call.Service<GameBackendOptions>().MaxCustomIdsPerAccount).ConfigureAwait(false);
        return EmptyResult.Instance;
    }

    /// <summary>Logout: the caller's own ticket stops working at once, for this service and for storage.</summary>
    private static async Task<object> RevokeSessionTicket(ApiCall call, RevokeSessionTicketRequest request)
    {
        await call.Service<SessionTickets>().RevokeAsync(call.Ticket).ConfigureAwait(false);
        return EmptyResult.Instance;
    }

    private static async Task<object> UnlinkCustomId(ApiCall call, UnlinkCustomIdRequest request)
    {
        // Null passes through and means all credentials of the account. An empty string is refused
        // by CheckCustomId, so it cannot be taken for a request to remove them all.
        if (request.CustomId is not null) AccountRules.CheckCustomId(request.CustomId);
        await call.Service<AccountStore>().UnlinkCustomIdAsync(call.Player.PlayFabId, request.CustomId).ConfigureAwait(false);
        return EmptyResult.Instance;
    }

    private static Task<object> GetAccountInfo(ApiCall call, GetAccountInfoRequest request)
    {
        var accounts = call.Service<AccountStore>();
        // A missing id means the caller. Naming one's own id counts as own too, so the private
        // part is included either way.
        bool own = string.IsNullOrEmpty(request.PlayFabId) || request.PlayFabId == call.Player.PlayFabId;
        var account = accounts.Get(own ? call.Player.PlayFabId : request.PlayFabId!) ?? throw ApiErrors.AccountNotFound();
        string created = WireTime.Format(account.Created);
        var titleInfo = new UserTitleInfo(account.DisplayName, created, created,
            account.LastLogin is { } last ? WireTime.Format(last) : null, IsBanned: false);
        // Another player's e-mail and credentials are private.
        var info = own
            ? new UserAccountInfo(account.PlayerId, created, account.Username, titleInfo, new UserPrivateInfo(account.Email),
                accounts.HasCustomId(account.PlayerId) ? EmptyResult.Instance : null)
            : new UserAccountInfo(account.PlayerId, created, account.Username, titleInfo);
        return Task.FromResult<object>(new GetAccountInfoResult(info));
    }

    private static async Task<object> UpdateUserTitleDisplayName(ApiCall call, UpdateUserTitleDisplayNameRequest request)
    {
        // CheckDisplayName returns the name normalised and trimmed, and that form is both stored
        // and sent back: " Ann " is answered as "Ann".
        string name = AccountRules.CheckDisplayName(request.DisplayName);
        await call.Service<AccountStore>().SetDisplayNameAsync(call.Player.PlayFabId, name).ConfigureAwait(false);
        return new UpdateUserTitleDisplayNameResult(name);
    }

    /// <summary>
    /// Shared end of both logins: issues a ticket, records the login time and builds the reply.
    /// </summary>
    private static async Task<object> SignInAsync(ApiCall call, Account account, bool newlyCreated)
    {
        string ticket = await call.Service<SessionTickets>().IssueAsync(account.PlayerId).ConfigureAwait(false);
        await call.Service<AccountStore>().TouchLoginAsync(account.PlayerId).ConfigureAwait(false);
        // The account record was read before TouchLoginAsync, so this reports the previous login,
        // not the current one; it is null when none was recorded.
        return new LoginResult(ticket, account.PlayerId, newlyCreated, account.LastLogin is { } last ? WireTime.Format(last) : null);
    }

    /// <summary>
    /// Refuses a missing title id as well as a different one; the comparison is case-sensitive.
    /// </summary>
    private static void CheckTitle(ApiCall call, string? titleId)
    {
        if (string.IsNullOrEmpty(titleId) || titleId != call.Service<GameBackendOptions>().TitleId) throw ApiErrors.InvalidTitleId();
    }
}
