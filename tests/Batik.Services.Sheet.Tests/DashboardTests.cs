/*
 * Checks the dashboard from both sides: one test works through the pages in a headless browser,
 * the others send raw HTTP to the same addresses. The services run in SheetServices, which
 * InitializeAsync starts and DisposeAsync stops around each test. The browser test first prepares
 * accounts, two motifs and a scored submission through the services' own calls, then signs in,
 * grants a role, exports the CSV and passes its live session cookie to ForgedRequestsAreRefused.
 * Role changes are also checked in the running RoleGrants service, so a request is judged by its
 * effect and not only by its answer.
 */
using System.Net;
using Batik.Engine.Imaging;
using Batik.Services.GameBackend.Accounts;
using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;

namespace Batik.Services.Sheet.Tests;

public sealed class DashboardTests : IAsyncLifetime
{
    private const string Password = "secret-pass";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so accounts, motifs and grants
    /// never carry over from one to the next.
    /// </summary>
    private readonly SheetServices _s = new();

    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    private string Dashboard => _s.BaseAddress + "/dashboard";

    /// <summary>An artist's motif as the app submits it: picture in storage, catalogue entry, spreadsheet row.</summary>
    private async Task<string> SubmitMotif(string artistTicket, string nama, Picture picture)
    {
        // One id ties together the storage path, the catalogue entry and the sheet row; the
        // browser test finds the table rows by it.
        string id = Guid.NewGuid().ToString("D"), path = "motifs/" + id + ".jpg";
        await _s.Upload(artistTicket, path, PictureCodec.EncodeJpeg(picture), "image/jpeg");
        var reply = await _s.Client("ExecuteCloudScript", new
        {
            FunctionName = "AddMotifToTitleData", FunctionParameter = new { batikId = id, nama, deskripsi = "Uji", imageUrl = path },
        }, artistTicket);
        // The script can fail inside an answer that Client accepts as successful, so the reply's
        // own Error must be absent or JSON null.
        Assert.False(reply.TryGetProperty("Error", out var e) && e.ValueKind != System.Text.Json.JsonValueKind.Null, reply.ToString());
        // This answer is not checked here; for the textured motif, the later lookup in #sheet
        // fails if the row was not added.
        await _s.PostForm(_s.SheetUrl, ("action", "add"), ("batikId", id), ("nama", nama), ("deskripsi", "Uji"), ("imageUrl", path));
        return id;
    }

    private static Picture Textured()
    {
        // The fixed seed draws the same rectangles on each run, so the picture's quality rating
        // does not vary between runs.
        var random = new Random(7);
        var p = Picture.Filled(256, 256, new Color32(240, 230, 210, 255));
        // Upper bounds are exclusive: corners reach 247 and sides 11, so a rectangle may extend
        // past the 256-pixel edge (247 + 11 = 258) and FillRect has to cope with that.
        for (int i = 0; i < 300; i++)
            PicturePainter.FillRect(p, random.Next(0, 248), random.Next(0, 248), random.Next(3, 12), random.Next(3, 12),
                new Color32((byte)random.Next(0, 120), (byte)random.Next(0, 80), (byte)random.Next(0, 60), 255));
        return p;
    }

    /// <summary>
    /// Returns right after the click, before the next page is in, so the caller's next lookup must
    /// be a WaitFor and not a Find.
    /// </summary>
    private void SignIn(HeadlessChrome chrome, string email)
    {
        chrome.Web.Navigate().GoToUrl(Dashboard);
        chrome.Find("#email").SendKeys(email);
        chrome.Find("#password").SendKeys(Password);
        chrome.Find("#signin").Click();
    }

    [Fact]
    public async Task AnAdministratorSignsInGrantsARoleSeesASubmittedMotifAndExportsCsv()
    {
        // The administrator's ticket is dropped because that account only uses the sign-in form;
        // the other two tickets are needed for calls to the backend.
        await _s.Account("admin@example.id", Roles.Administrator, Password);
        var (_, artist) = await _s.Account("artist@example.id", Roles.BatikArtist, Password);
        var (_, player) = await _s.Account("player@example.id", Roles.User, Password);
        // The two motifs differ in picture content, many dark patches against one even grey, which
        // is what the "good" and "weak" ratings below rest on.
        string strong = await SubmitMotif(artist, "Parang Uji", Textured());
        string flat = await SubmitMotif(artist, "Polos Uji", Picture.Filled(256, 256, new Color32(200, 200, 200, 255)));
        // Submission and score are two separate JSON strings carrying the same attemptId, "a1";
        // the page has to bring them together to show a score.
        await _s.Client("UpdateUserData", new { Data = new Dictionary<string, string>
        {
            ["latest_submission"] = "{\"attemptId\":\"a1\",\"batikId\":\"" + strong + "\",\"nama\":\"Parang Uji\",\"submissionUrl\":\"motifs/" + strong + ".jpg\",\"status\":\"uploaded\",\"submittedAt\":\"2026-12-24T09:00:00.0000000Z\"}",
            ["latest_submission_score"] = "{\"attemptId\":\"a1\",\"score\":0.734,\"updatedAt\":\"2026-12-24T09:00:01.0000000Z\"}",
        } }, player);

        // Disposed when the method ends, before xUnit calls DisposeAsync, so the browser quits
        // while the services still run.
        using var chrome = new HeadlessChrome();
        SignIn(chrome, "player@example.id");
        Assert.Contains("not an Administrator", chrome.WaitFor("#notice").Text);
        // FindElements returns an empty list where Find would throw. The wait for the notice must
        // come first, or this could pass merely because the page had not loaded.
        Assert.Empty(chrome.Web.FindElements(By.CssSelector("#accounts")));

        SignIn(chrome, "admin@example.id");
        // Once this row is there the signed-in page has loaded, and the lookups that follow can
        // use Find without waiting.
        var motif = chrome.WaitFor($"#catalogue tr[data-batik-id='{strong}']");
        Assert.Equal("Parang Uji", motif.FindElement(By.CssSelector(".nama")).Text);
        Assert.Equal("artist@example.id", motif.FindElement(By.CssSelector(".owner")).Text);
        Assert.Contains("good", motif.FindElement(By.CssSelector(".quality")).GetAttribute("class"));
        Assert.Contains("weak", chrome.Find($"#catalogue tr[data-batik-id='{flat}'] .quality").GetAttribute("class"));
        var picture = motif.FindElement(By.CssSelector("img"));
        // Pictures load after the table, hence the wait; "complete" is also true for a picture
        // that failed to load, so a width above zero is needed as well.
        Assert.True(chrome.Until(d => (bool)((IJavaScriptExecutor)d).ExecuteScript("return arguments[0].complete && arguments[0].naturalWidth > 0;", picture)!));
        Assert.NotNull(chrome.Find($"#sheet tr[data-batik-id='{strong}']"));
        // The stored score 0.734 is shown as a whole number out of 100: 73.4 becomes 73.
        Assert.Equal("73 / 100", chrome.Find("#submissions .score").Text);
        chrome.Screenshot("dashboard");

        chrome.Find("#accounts tr[data-email='player@example.id'] button[data-role='Batik Artist']").Click();
        // Waiting for the notice ensures the grant has been handled before the roles cell and
        // RoleGrants are read.
        Assert.Equal("Granted Batik Artist to player@example.id.", chrome.WaitFor("#notice").Text);
        Assert.Contains("Batik Artist", chrome.Find("#accounts tr[data-email='player@example.id'] .roles").Text);
        Assert.True(_s.Running.Services.GetRequiredService<RoleGrants>().IsGranted("player@example.id", Roles.BatikArtist));

        chrome.Find("#export-csv").Click();
        // Until repeats while the result is null, that is, while no file matches. An unfinished
        // Chromium download ends in .crdownload, so the pattern does not pick it up.
        string csvFile = chrome.Until(_ => Directory.GetFiles(chrome.DownloadDir, "*.csv").FirstOrDefault());
        string csv = await File.ReadAllTextAsync(csvFile);
        Assert.StartsWith("batikId,nama,", csv);
        Assert.Contains(strong + ",Parang Uji,Uji,motifs/" + strong + ".jpg", csv);

        await ForgedRequestsAreRefused(chrome.Web.Manage().Cookies.GetCookieNamed("batik_dashboard").Value);
    }

    /// <summary>With the administrator's own cookie, a form without its token or from another site changes nothing.</summary>
    private async Task ForgedRequestsAreRefused(string cookie)
    {
        // With UseCookies off, the handwritten Cookie header is sent as it stands; with redirects
        // off, the status seen is that of the post itself and not of a page it leads to.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
        // A null argument leaves the field or header out altogether, which is a different case
        // from sending it empty.
        async Task<HttpStatusCode> Post(string? csrf, string? origin)
        {
            // The player does not hold this role, so a post that got through would show up in the
            // IsGranted check at the end.
            var fields = new Dictionary<string, string> { ["email"] = "player@example.id", ["role"] = "Administrator", ["op"] = "grant" };
            if (csrf is not null) fields["csrf"] = csrf;
            using var request = new HttpRequestMessage(HttpMethod.Post, Dashboard + "/roles") { Content = new FormUrlEncodedContent(fields) };
            request.Headers.Add("Cookie", "batik_dashboard=" + cookie);
            if (origin is not null) request.Headers.Add("Origin", origin);
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }
        Assert.Equal(HttpStatusCode.Forbidden, await Post(null, null));
        Assert.Equal(HttpStatusCode.Forbidden, await Post("0123", null));
        Assert.Equal(HttpStatusCode.Forbidden, await Post(null, "http://evil.example"));
        Assert.False(_s.Running.Services.GetRequiredService<RoleGrants>().IsGranted("player@example.id", Roles.Administrator));
    }

    [Fact]
    public async Task WithoutAnAdministratorSessionNothingButTheSignInPageIsServed()
    {
        // Grants need an existing account; without this one, the IsGranted check below would hold
        // even if the role post were accepted.
        await _s.Account("artist@example.id", Roles.BatikArtist, Password);
        // Cookies stay on by default, so what the sign-in page sets is kept for the later posts;
        // redirects are off so the 302 can be seen.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var page = await http.GetAsync(Dashboard);
        string html = await page.Content.ReadAsStringAsync();
        Assert.Contains("id=\"signin\"", html);
        Assert.DoesNotContain("id=\"accounts\"", html);
        Assert.Contains("frame-ancestors 'none'", page.Headers.GetValues("Content-Security-Policy").Single());

        Assert.Equal(HttpStatusCode.Redirect, (await http.GetAsync(Dashboard + "/sheet.csv")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(Dashboard + "/picture?path=motifs/x.jpg")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.PostAsync(Dashboard + "/roles", new FormUrlEncodedContent(
            new Dictionary<string, string> { ["email"] = "artist@example.id", ["role"] = "Administrator", ["op"] = "grant" }))).StatusCode);
        Assert.False(_s.Running.Services.GetRequiredService<RoleGrants>().IsGranted("artist@example.id", Roles.Administrator));

        // The sign-in form needs the token its page set as a cookie.
        var login = await http.PostAsync(Dashboard + "/login", new FormUrlEncodedContent(
            new Dictionary<string, string> { ["email"] = "artist@example.id", ["password"] = Password, ["csrf"] = "guess" }));
        Assert.Equal(HttpStatusCode.BadRequest, login.StatusCode);
        // Other cookies may be set; only the session cookie must be missing.
        Assert.False(login.Headers.TryGetValues("Set-Cookie", out var cookies) && cookies.Any(c => c.StartsWith("batik_dashboard=", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases are a body that is not a form, a multipart body cut off before its closing
    /// boundary, and a multipart type that names no boundary.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"email\":\"a@b.id\"}")]
    [InlineData("multipart/form-data; boundary=b", "--b\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\na@b.id")]
    [InlineData("multipart/form-data", "--b\r\n\r\n")]
    public async Task ASignInBodyThatIsNoReadableFormIsRefusedAsABadRequest(string contentType, string body)
    {
        using var http = new HttpClient();
        var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header goes out exactly as the case gives it.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var answer = await http.PostAsync(Dashboard + "/login", content);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("id=\"signin\"", await answer.Content.ReadAsStringAsync());
    }
}
