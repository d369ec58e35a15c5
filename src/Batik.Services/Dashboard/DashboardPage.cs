/*
 * Builds the dashboard's HTML as strings: the sign-in page, the overview and the refusal page.
 * Each public method passes a callback to Layout, which writes the shared head and closing tags
 * around it; the overview calls one method per section. Text from data goes through Element, Text
 * or Attr, which encode it, while Raw and the string-building helpers take finished markup. Forms
 * for signed-in users are built by PostForm, which adds the token that DashboardEndpoints checks
 * on posting.
 */
using System.Globalization;
using Batik.Services.GameBackend.Accounts;

namespace Batik.Services.Dashboard;

/// <summary>The dashboard's server-rendered pages.</summary>
public static class DashboardPage
{
    public const string Title = "Batik operator dashboard";
    /// <summary>
    /// The roles that can be granted or revoked here, in the order of the buttons. Accounts shows
    /// Roles.User for everyone but offers no button for it.
    /// </summary>
    public static readonly string[] ElevatedRoles = [Roles.BatikArtist, Roles.Administrator];

    /// <summary>
    /// The token must be the value just put in the login cookie, since LoginAsync compares the two.
    /// The field names csrf, email and password are the ones it reads.
    /// </summary>
    public static string SignIn(string loginCsrf, string? message) => Layout(html =>
    {
        html.Raw("<main class=\"signin\"><h1>").Text(Title).Raw("</h1><p>Sign in with an Administrator account.</p>");
        if (message is not null) html.Element("p", message, "class=\"notice error\" id=\"notice\"");
        html.Raw("<form method=\"post\" action=\"").Raw(DashboardRoutes.Login).Raw("\">")
            .Raw("<input type=\"hidden\" name=\"csrf\" value=\"").Raw(DashboardHtml.Attr(loginCsrf)).Raw("\">")
            .Raw("<label>E-mail <input type=\"email\" name=\"email\" id=\"email\" required autocomplete=\"username\"></label>")
            .Raw("<label>Password <input type=\"password\" name=\"password\" id=\"password\" required autocomplete=\"current-password\"></label>")
            .Raw("<button type=\"submit\" id=\"signin\">Sign in</button></form></main>");
    });

    /// <summary>
    /// The section ids written by the methods below are the targets of the nav links, so the two
    /// must change together.
    /// </summary>
    public static string Overview(DashboardModel model, DashboardSession session, string? notice) => Layout(html =>
    {
        html.Raw("<header><h1>").Text(Title).Raw("</h1><span>Signed in as ").Element("strong", session.Email)
            .Raw("</span>").Raw(PostForm(DashboardRoutes.Logout, session, "<button type=\"submit\" id=\"signout\">Sign out</button>")).Raw("</header>");
        if (notice is not null) html.Element("p", notice, "class=\"notice\" id=\"notice\"");
        html.Raw("<nav><a href=\"#accounts\">Accounts</a><a href=\"#catalogue\">Catalogue</a><a href=\"#sheet\">Spreadsheet</a><a href=\"#submissions\">Submissions</a></nav>");
        Accounts(html, model.Accounts, session);
        Catalogue(html, model.Catalogue);
        Sheet(html, model.SheetRows);
        Submissions(html, model.Submissions);
    });

    public static string Refused(string message) => Layout(html =>
        html.Raw("<main class=\"signin\"><h1>").Text(Title).Raw("</h1>").Element("p", message, "class=\"notice error\" id=\"notice\"")
            .Raw("<p><a href=\"").Raw(DashboardRoutes.Root).Raw("\">Back to sign-in</a></p></main>"));

    /// <summary>
    /// One row per account, with one small form per elevated role, so each button posts a single
    /// change.
    /// </summary>
    private static void Accounts(DashboardHtml html, IReadOnlyList<DashboardAccount> accounts, DashboardSession session)
    {
        html.Raw("<section id=\"accounts\"><h2>Accounts and roles</h2><table><thead><tr><th>E-mail</th><th>User name</th><th>Player id</th><th>Roles</th><th>Change</th></tr></thead><tbody>");
        foreach (var a in accounts)
        {
            // Roles.User is put in front for display only; GrantedRoles holds just the stored
            // grants. An account with no grants thus shows that one role.
            html.Raw("<tr data-email=\"").Raw(DashboardHtml.Attr(a.Email)).Raw("\">").Element("td", a.Email).Element("td", a.Username ?? "")
                .Element("td", a.PlayerId ?? "(not registered yet)").Element("td", string.Join(", ", a.GrantedRoles.Prepend(Roles.User)), "class=\"roles\"").Raw("<td>");
            foreach (string role in ElevatedRoles)
            {
                // The button offers the opposite of the current state. The comparison is
                // case-sensitive, so a stored role has to be spelled exactly like the constant to
                // count as granted.
                bool granted = a.GrantedRoles.Contains(role, StringComparer.Ordinal);
                html.Raw(RoleForm(session, a.Email, role, granted ? "revoke" : "grant"));
            }
            html.Raw("</td></tr>");
        }
        html.Raw("</tbody></table>");
        // Takes an e-mail typed by hand, which also reaches accounts missing from the table
        // because DashboardQueries stops at MaxAccounts. It posts the same email, role and op
        // fields as RoleForm, so one handler serves both.
        html.Raw(PostForm(DashboardRoutes.Roles, session,
            "<input type=\"hidden\" name=\"op\" value=\"grant\"><label>Grant to a registered e-mail <input type=\"email\" name=\"email\" id=\"invite-email\" required></label>" +
            "<select name=\"role\" id=\"invite-role\">" + string.Concat(ElevatedRoles.Select(r => "<option>" + DashboardHtml.Attr(r) + "</option>")) + "</select>" +
            "<button type=\"submit\" id=\"invite\">Grant</button>", "class=\"invite\""));
        html.Raw("</section>");
    }

    private static void Catalogue(DashboardHtml html, IReadOnlyList<DashboardMotif> motifs)
    {
        // The count is the number of rows below, as the catalogue is drawn without a limit.
        html.Raw("<section id=\"catalogue\"><h2>Catalogue (").Text(Count(motifs.Count)).Raw(" motifs)</h2><table><thead><tr><th>Picture</th><th>Name</th><th>Owner</th><th>Tracking quality</th><th>Added</th><th>Id</th></tr></thead><tbody>");
        foreach (var m in motifs)
        {
            // Picture and Quality return finished markup, so they go in through Raw; passing them
            // to Element would encode their tags and show them as text.
            html.Raw("<tr data-batik-id=\"").Raw(DashboardHtml.Attr(m.BatikId)).Raw("\"><td>").Raw(Picture(m.ImageUrl)).Raw("</td>")
                .Element("td", m.Nama, "class=\"nama\"").Element("td", m.Owner, "class=\"owner\"").Raw(Quality(m.Quality))
                .Element("td", m.CreatedAt).Element("td", m.BatikId, "class=\"id\"").Raw("</tr>");
        }
        html.Raw("</tbody></table></section>");
    }

    /// <summary>
    /// Shows the same rows that the CSV link exports, both from SheetRowStore.List. The picture
    /// column prints the stored address as text and loads no image.
    /// </summary>
    private static void Sheet(DashboardHtml html, IReadOnlyList<Batik.Services.Sheet.SheetRow> rows)
    {
        html.Raw("<section id=\"sheet\"><h2>Spreadsheet mirror (").Text(Count(rows.Count)).Raw(" rows)</h2>")
            .Raw("<p><a id=\"export-csv\" href=\"").Raw(DashboardRoutes.SheetCsv).Raw("\" download=\"sheet.csv\">Export CSV</a></p>")
            .Raw("<table><thead><tr><th>Id</th><th>Name</th><th>Description</th><th>Picture</th><th>Artist</th><th>Created</th></tr></thead><tbody>");
        foreach (var r in rows)
            html.Raw("<tr data-batik-id=\"").Raw(DashboardHtml.Attr(r.BatikId)).Raw("\">").Element("td", r.BatikId, "class=\"id\"").Element("td", r.Nama)
                .Element("td", r.Deskripsi, "class=\"desc\"").Element("td", r.ImageUrl).Element("td", r.ArtistId).Element("td", r.CreatedAt).Raw("</tr>");
        html.Raw("</tbody></table></section>");
    }

    private static void Submissions(DashboardHtml html, IReadOnlyList<DashboardSubmission> submissions)
    {
        html.Raw("<section id=\"submissions\"><h2>Recent submissions</h2><table><thead><tr><th>Tracing</th><th>Player</th><th>Motif</th><th>Score</th><th>Submitted</th></tr></thead><tbody>");
        // A null score reads "not scored", so it cannot be mistaken for a real 0, which shows as
        // "0 / 100".
        foreach (var s in submissions)
            html.Raw("<tr><td>").Raw(Picture(s.PictureUrl)).Raw("</td>").Element("td", s.Player).Element("td", s.Nama)
                .Element("td", s.Score is { } score ? score.ToString(CultureInfo.InvariantCulture) + " / 100" : "not scored", "class=\"score\"")
                .Element("td", s.SubmittedAt).Raw("</tr>");
        // The colspan has to equal the five columns of the header above.
        if (submissions.Count == 0) html.Raw("<tr><td colspan=\"5\">No tracing submitted yet.</td></tr>");
        html.Raw("</tbody></table></section>");
    }

    /// <summary>
    /// The op value goes in unencoded and doubles as the button's CSS class, so callers must pass
    /// only the literals "grant" or "revoke". For a revoke, data-confirm holds the question that
    /// the dashboard script asks before the form is sent.
    /// </summary>
    private static string RoleForm(DashboardSession session, string email, string role, string op) => PostForm(DashboardRoutes.Roles, session,
        "<input type=\"hidden\" name=\"email\" value=\"" + DashboardHtml.Attr(email) + "\"><input type=\"hidden\" name=\"role\" value=\"" + DashboardHtml.Attr(role) +
        "\"><input type=\"hidden\" name=\"op\" value=\"" + op + "\"><button type=\"submit\" class=\"" + op + "\" data-role=\"" + DashboardHtml.Attr(role) + "\">" +
        (op == "grant" ? "Grant " : "Revoke ") + DashboardHtml.Attr(role) + "</button>",
        op == "revoke" ? "data-confirm=\"Revoke " + DashboardHtml.Attr(role) + " from " + DashboardHtml.Attr(email) + "?\"" : "");

    /// <summary>
    /// Both inner and attributes are inserted as they are, so the caller must have encoded any data
    /// in them. The hidden csrf field is what SignedForm compares with the session; a form built
    /// without it is refused.
    /// </summary>
    private static string PostForm(string action, DashboardSession session, string inner, string attributes = "") =>
        "<form method=\"post\" action=\"" + action + "\" " + attributes + "><input type=\"hidden\" name=\"csrf\" value=\"" +
        DashboardHtml.Attr(session.Csrf) + "\">" + inner + "</form>";

    /// <summary>
    /// Three cases: empty gives nothing, a web address gives a link, and a bucket path gives an
    /// image from the picture route. The link is needed because the page's policy loads images only
    /// from its own origin. The path is escaped as one query value: "motifs/a b.png" becomes
    /// "motifs%2Fa%20b.png".
    /// </summary>
    private static string Picture(string location) => location.Length == 0 ? "" :
        location.Contains("://", StringComparison.Ordinal) ? "<a href=\"" + DashboardHtml.Attr(location) + "\" rel=\"noreferrer\">web picture</a>"
        : "<img loading=\"lazy\" alt=\"\" src=\"" + DashboardRoutes.Picture + "?path=" + Uri.EscapeDataString(location) + "\">";

    /// <summary>
    /// A null rating means none could be made, which is kept apart from a low score. The colour
    /// follows Trackable, not the number.
    /// </summary>
    private static string Quality(PictureQuality? q) => q is null ? "<td class=\"quality\">not rated</td>"
        : "<td class=\"quality " + (q.Trackable ? "good" : "weak") + "\">" + q.Score.ToString(CultureInfo.InvariantCulture) + " / 100" +
          (q.Problem is null ? "" : " (" + DashboardHtml.Attr(q.Problem) + ")") + "</td>";

    /// <summary>
    /// Invariant formatting keeps numbers the same whatever the server's culture.
    /// </summary>
    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The script is deferred, so it runs after the document is parsed and does not hold up the
    /// page. The callback must close each element it opens, as nothing here checks it.
    /// </summary>
    private static string Layout(Action<DashboardHtml> body)
    {
        var html = new DashboardHtml().Raw("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>")
            .Text(Title).Raw("</title><link rel=\"stylesheet\" href=\"").Raw(DashboardRoutes.Style).Raw("\"><script src=\"").Raw(DashboardRoutes.Script)
            .Raw("\" defer></script></head><body>");
        body(html);
        return html.Raw("</body></html>").ToString();
    }
}
