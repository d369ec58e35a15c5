/*
 * Maps the dashboard's routes and handles sign-in, sign-out, role changes, the CSV export and
 * pictures. A sign-in passes the origin, form token, throttle, password and role checks in that
 * order before a session is created and its token put in a cookie. Later requests go through
 * Signed, which finds the session by that cookie and looks the role up again; POSTs from a
 * signed-in page go through SignedForm, which adds the origin and token checks. Changes end in a
 * redirect to the root, where Home draws either the sign-in page or the overview.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.Sheet;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Dashboard;

/// <summary>
/// Routes of the operator's dashboard. Only a signed-in account that holds the Administrator grant gets past
/// the sign-in page, checked again on every request so a revoked grant ends access at once. Changes are POST
/// forms carrying the session's CSRF token; the session cookie is SameSite=Strict and cross-site posts are refused.
/// </summary>
public static class DashboardEndpoints
{
    /// <summary>
    /// Two cookies for two stages: LoginCookie pairs with the token in the sign-in form before any
    /// session exists, SessionCookie carries the session token afterwards.
    /// </summary>
    public const string SessionCookie = "batik_dashboard", LoginCookie = "batik_dashboard_login";

    public static void Map(IEndpointRouteBuilder app)
    {
        var root = app.MapGroup(DashboardRoutes.Root).AddEndpointFilter(async (context, next) =>
        {
            // Set before the handler runs, so a handler can still replace a header, as
            // PictureAsync does with Cache-Control.
            SecurityHeaders(context.HttpContext.Response);
            return await next(context);
        });
        root.MapGet("", Home);
        // The cast matters: a method taking only HttpContext and returning a Task also fits
        // RequestDelegate, and that overload would ignore the returned IResult and send an empty
        // response.
        root.MapPost("/login", (Func<HttpContext, Task<IResult>>)LoginAsync);
        root.MapPost("/logout", (Func<HttpContext, Task<IResult>>)LogoutAsync);
        root.MapPost("/roles", (Func<HttpContext, Task<IResult>>)ChangeRoleAsync);
        root.MapGet("/sheet.csv", (HttpContext http) => Signed(http) is null ? SignInRedirect()
            : Results.File(System.Text.Encoding.UTF8.GetBytes(SheetCsv.Write(http.RequestServices.GetRequiredService<SheetRowStore>().List())),
                "text/csv; charset=utf-8", "sheet.csv"));
        root.MapGet("/picture", PictureAsync);
        // Style and script need no session, because the sign-in page uses them too.
        root.MapGet("/dashboard.css", () => Results.Text(DashboardAssets.Style, "text/css; charset=utf-8"));
        root.MapGet("/dashboard.js", () => Results.Text(DashboardAssets.Script, "text/javascript; charset=utf-8"));
    }

    private static IResult Home(HttpContext http)
    {
        if (Signed(http) is not { } session) return SignInPage(http, null, StatusCodes.Status200OK);
        // Read and cleared in one go, so the message of a role change shows once and is gone on
        // the next reload.
        string? notice = session.Notice;
        session.Notice = null;
        return Html(DashboardPage.Overview(http.RequestServices.GetRequiredService<DashboardQueries>().Load(), session, notice));
    }

    private static async Task<IResult> LoginAsync(HttpContext http)
    {
        if (CrossSite(http)) return Html(DashboardPage.Refused("Cross-site form refused."), StatusCodes.Status403Forbidden);
        if (await ReadFormAsync(http).ConfigureAwait(false) is not { } form)
            return SignInPage(http, "The sign-in form could not be read; please try again.", StatusCodes.Status400BadRequest);
        // The same random token must come back in both the form and the cookie; another site can
        // make a browser post a form but cannot read the token to put in it.
        if (!DashboardSessions.SameToken(form["csrf"], http.Request.Cookies[LoginCookie]))
            return SignInPage(http, "The sign-in form expired; please try again.", StatusCodes.Status400BadRequest);
        string email = form["email"].ToString().Trim(), password = form["password"].ToString();
        var sp = http.RequestServices;
        var throttle = sp.GetRequiredService<LoginThrottle>();
        // The prefix makes the account key differ from one built on the bare e-mail; normalizing
        // first makes spellings that normalize alike share a key.
        var keys = throttle.AccountKeys("dashboard:" + AccountRules.NormalizeEmail(email), http.Connection.RemoteIpAddress?.ToString());
        // A non-null answer means the attempt is refused. This returns before the try block, so
        // EndAsync is called only for attempts that BeginAsync let through.
        if (await throttle.BeginAsync(keys, http.RequestAborted).ConfigureAwait(false) is not null)
            return SignInPage(http, "Too many failed sign-ins; wait a few minutes.", StatusCodes.Status429TooManyRequests);
        Account? account;
        bool match = false;
        try
        {
            account = email.Length == 0 ? null : sp.GetRequiredService<AccountStore>().FindByEmail(email);
            // An unknown e-mail costs the same hash as a wrong password, so the time does not tell them apart.
            var hasher = sp.GetRequiredService<PasswordHasher>();
            // The hash is computed first and the other conditions are tested after it, so a
            // missing account, a missing hash or an empty password still takes the hashing time
            // but can never match.
            match = (await hasher.VerifyAsync(password, account?.PasswordHash ?? hasher.DummyHash).ConfigureAwait(false)).Match &&
                    account?.PasswordHash is not null && password.Length > 0;
        }
        finally
        {
            // Runs on exceptions too; match is still false then, so an attempt that broke off is
            // reported as failed.
            await throttle.EndAsync(keys, failed: !match).ConfigureAwait(false);
        }
        if (!match || account is null) return SignInPage(http, "E-mail or password is wrong.", StatusCodes.Status401Unauthorized);
        // Tested only after the password matched, so this message does not tell a stranger which
        // accounts exist or lack the role.
        if (!sp.GetRequiredService<RoleGrants>().IsGranted(account.PlayerId, Roles.Administrator))
            return Html(DashboardPage.Refused("This account is not an Administrator. The dashboard is for administrators only."), StatusCodes.Status403Forbidden);
        string token = sp.GetRequiredService<DashboardSessions>().Create(account.PlayerId, account.Email!);
        http.Response.Cookies.Append(SessionCookie, token, CookieOptions());
        http.Response.Cookies.Delete(LoginCookie, CookieOptions());
        // A 302 makes the browser fetch the root with GET, so reloading the page does not post the
        // password again.
        return Results.Redirect(DashboardRoutes.Root, permanent: false, preserveMethod: false);
    }

    private static async Task<IResult> LogoutAsync(HttpContext http)
    {
        // Without a valid token the session stays as it is, and the redirect leads back to the
        // overview if the user is still signed in.
        if (await SignedForm(http).ConfigureAwait(false) is not ({ } _, _)) return SignInRedirect();
        // Dropping the server's session is what ends access; deleting the cookie alone would leave
        // a copied token working.
        http.RequestServices.GetRequiredService<DashboardSessions>().Remove(http.Request.Cookies[SessionCookie]);
        http.Response.Cookies.Delete(SessionCookie, CookieOptions());
        return SignInRedirect();
    }

    private static async Task<IResult> ChangeRoleAsync(HttpContext http)
    {
        if (await SignedForm(http).ConfigureAwait(false) is not ({ } session, { } form))
            return Html(DashboardPage.Refused("The form was refused: sign in again and retry."), StatusCodes.Status403Forbidden);
        // The outcome travels in the session, because the response is a redirect; Home shows it on
        // the request that follows.
        session.Notice = DashboardRoleChange.Apply(http.RequestServices.GetRequiredService<RoleGrants>(), session,
            form["email"].ToString().Trim(), form["role"].ToString(), form["op"].ToString());
        return SignInRedirect();
    }

    private static async Task<IResult> PictureAsync(HttpContext http, string? path)
    {
        // An image request gets a plain 401, as a redirect would deliver the sign-in page's HTML
        // in place of a picture.
        if (Signed(http) is null) return Results.Unauthorized();
        if (await http.RequestServices.GetRequiredService<DashboardPictures>().OpenAsync(path, http.RequestAborted).ConfigureAwait(false)
            is not { } opened) return Results.NotFound();
        var (record, content) = opened;
        // Replaces the no-store set by the group filter, so the browser may reuse a picture for 60
        // seconds; "private" keeps it out of shared caches.
        http.Response.Headers.CacheControl = "private, max-age=60";
        http.Response.ContentLength = content.Length;
        return Results.Stream(content.Stream, record.ContentType);
    }

    /// <summary>The session of a signed-in administrator, or null.</summary>
    private static DashboardSession? Signed(HttpContext http)
    {
        var sessions = http.RequestServices.GetRequiredService<DashboardSessions>();
        string? token = http.Request.Cookies[SessionCookie];
        if (sessions.Find(token) is not { } session) return null;
        if (http.RequestServices.GetRequiredService<RoleGrants>().IsGranted(session.PlayerId, Roles.Administrator)) return session;
        // The role is gone, so the session goes too: granting it again later does not revive the
        // old cookie, and a new sign-in is needed.
        sessions.Remove(token);
        return null;
    }

    /// <summary>The session and form of a same-site POST whose CSRF token matches, or nulls.</summary>
    private static async Task<(DashboardSession?, IFormCollection?)> SignedForm(HttpContext http)
    {
        // The cheap checks come first, so the body is read only for a same-origin request with a
        // live session.
        if (CrossSite(http) || Signed(http) is not { } session) return (null, null);
        var form = await ReadFormAsync(http).ConfigureAwait(false);
        return form is not null && DashboardSessions.SameToken(form["csrf"], session.Csrf) ? (session, form) : (null, null);
    }

    /// <summary>The posted form, or null when the body is no form or breaks its own framing (a 400, not a failure of ours).</summary>
    internal static async Task<IFormCollection?> ReadFormAsync(HttpContext http)
    {
        // ReadFormAsync throws InvalidOperationException for a body of another content type, which
        // the catch below does not cover.
        if (!http.Request.HasFormContentType) return null;
        try { return await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false); }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException) { return null; }
    }

    // Browsers send Origin on every POST; a page elsewhere that posts here is refused even before the token check.
    private static bool CrossSite(HttpContext http)
    {
        string origin = http.Request.Headers.Origin.ToString();
        if (origin.Length > 0 && origin != http.Request.Scheme + "://" + http.Request.Host.Value) return true;
        return http.Request.Headers["Sec-Fetch-Site"].ToString() == "cross-site";
    }

    private static IResult SignInPage(HttpContext http, string? message, int status)
    {
        // Each showing of the page issues a new token and overwrites the cookie, so with two
        // sign-in tabs open only the one loaded last can be submitted.
        string loginCsrf = DashboardSessions.NewToken();
        http.Response.Cookies.Append(LoginCookie, loginCsrf, CookieOptions());
        return Html(DashboardPage.SignIn(loginCsrf, message), status);
    }

    private static IResult SignInRedirect() => Results.Redirect(DashboardRoutes.Root);

    private static IResult Html(string page, int status = StatusCodes.Status200OK) =>
        Results.Content(page, "text/html; charset=utf-8", statusCode: status);

    /// <summary>
    /// Shared by Append and Delete on purpose: a browser removes a cookie only when the path
    /// matches the one it was set with. No expiry is given, so the cookies last for the browser
    /// session.
    /// </summary>
    private static CookieOptions CookieOptions() => new()
    {
        HttpOnly = true, SameSite = SameSiteMode.Strict, Path = DashboardRoutes.Root, IsEssential = true,
    };

    private static void SecurityHeaders(HttpResponse response)
    {
        // Everything not listed is blocked by default-src 'none'. A new kind of resource, an
        // inline script or a picture from another host needs a change here before it will load.
        response.Headers.ContentSecurityPolicy =
            "default-src 'none'; img-src 'self'; style-src 'self'; script-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        // "same-origin" rather than "no-referrer": the latter makes browsers send "Origin: null" on the dashboard's own forms.
        response.Headers["Referrer-Policy"] = "same-origin";
        if (!response.Headers.ContainsKey("Cache-Control")) response.Headers.CacheControl = "no-store";
    }
}
