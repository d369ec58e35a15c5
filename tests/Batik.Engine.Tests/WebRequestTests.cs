/*
 * Sends real HTTP requests to a local LoopbackServer while the headless host is stepped. The
 * server answers with the request it received, so tests read the method, headers and body back
 * from the response text. Other tests cover how failures are sorted, waiting for a request inside
 * a routine, and which addresses OpenURL accepts.
 */
using System.Collections;
using Batik.Engine.Core;
using Batik.Engine.Web;

namespace Batik.Engine.Tests;

public class WebRequestTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly LoopbackServer _server = new();
    public void Dispose() { _server.Dispose(); _t.Dispose(); }

    /// <summary>
    /// The host must keep stepping for the request to complete. Only completion is checked, so
    /// failing requests can go through here too; callers examine Result themselves.
    /// </summary>
    private WebRequest Finish(WebRequest req)
    {
        req.SendWebRequest();
        Assert.True(_t.Host.RunUntil(() => req.IsDone, 20), "request did not finish");
        return req;
    }

    /// <summary>
    /// Each row holds a name, a factory that takes the base address, the expected request line and
    /// the expected body. The form row shows the encoding: the space in "Mega Mendung" arrives as a
    /// plus sign.
    /// </summary>
    public static TheoryData<string, Func<string, WebRequest>, string, string> Requests => new()
    {
        { "get", u => WebRequest.Get(u + "motifs"), "GET /motifs", "" },
        { "post json", u => WebRequest.Post(u + "Client/GetTitleData", "{\"Keys\":[\"MOTIF_LIST\"]}"), "POST /Client/GetTitleData", "{\"Keys\":[\"MOTIF_LIST\"]}" },
        { "put bytes", u => WebRequest.Put(u + "object", new byte[] { 65, 66, 67 }, "image/png"), "PUT /object", "ABC" },
        { "delete", u => WebRequest.Delete(u + "designs/7"), "DELETE /designs/7", "" },
        { "url-encoded form", u => WebRequest.PostForm(u + "sheet", new Dictionary<string, string> { ["action"] = "add", ["nama"] = "Mega Mendung" }), "POST /sheet", "action=add&nama=Mega+Mendung" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestsReachTheServerAndAnswersLandOnTheMainThread(string name, Func<string, WebRequest> make, string firstLine, string body)
    {
        var req = make(_server.BaseUrl);
        req.SetRequestHeader("X-Test", name);
        // The starting value of -1 makes the last check fail if the callback does not run.
        int main = Environment.CurrentManagedThreadId, callbackThread = -1;
        // The handler is added after sending; this works because completion is delivered while the
        // host steps, which begins on the next line.
        req.SendWebRequest().Completed += _ => callbackThread = Environment.CurrentManagedThreadId;
        Assert.True(_t.Host.RunUntil(() => req.IsDone, 20));

        Assert.Equal(WebRequestResult.Success, req.Result);
        Assert.Equal(200, req.ResponseCode);
        var lines = req.Text.Split('\n');
        Assert.Equal(firstLine, lines[0]);
        Assert.Equal($"X-Test: {name}", lines[1]);
        // A blank line separates headers from body, so a request without a body must end in that
        // blank line.
        Assert.EndsWith("\n\n" + body, req.Text);
        Assert.Equal(main, callbackThread);
    }

    [Fact]
    public void MultipartFormsCarryFieldsAndFiles()
    {
        var req = Finish(WebRequest.PostMultipart(_server.BaseUrl + "v1/sessions", new[]
        {
            MultipartSection.Field("mode", "contour"),
            MultipartSection.File("image", new byte[] { 1, 2, 3 }, "cloth.png", "image/png"),
        }));
        Assert.Contains("Content-Type: multipart/form-data; boundary=", req.Text);
        Assert.Contains("name=mode", req.Text);
        Assert.Contains("filename=cloth.png", req.Text);
    }

    [Fact]
    public void FailuresAreReportedByKind()
    {
        var missing = Finish(WebRequest.Get(_server.BaseUrl + "missing"));
        // The server did answer, so this is a protocol error that keeps its status code, unlike
        // the connection errors below.
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Equal(404, missing.ResponseCode);
        Assert.StartsWith("HTTP/1.1 404", missing.Error);

        var slow = WebRequest.Get(_server.BaseUrl + "slow");
        // The one-second limit has to end the request long before Finish gives up at 20.
        slow.TimeoutSeconds = 1;
        Finish(slow);
        Assert.Equal(WebRequestResult.ConnectionError, slow.Result);
        Assert.Equal("Request timeout", slow.Error);

        // Nothing is expected to listen on a free port, so no response arrives and the code stays
        // 0.
        var refused = Finish(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/"));
        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
        Assert.Equal(0, refused.ResponseCode);
    }

    private sealed class Fetcher : Component
    {
        public string Result = "";
        public IEnumerator Fetch(string url)
        {
            var req = WebRequest.Get(url);
            // The routine resumes only when the request is done, so Text can be read on the next
            // line.
            yield return req.SendWebRequest();
            Result = req.Text.Split('\n')[0];
        }
    }

    [Fact]
    public void ARoutineAwaitsARequest()
    {
        var f = new GameObject("Fetcher").AddComponent<Fetcher>();
        var co = f.StartCoroutine(f.Fetch(_server.BaseUrl + "from-routine"));
        Assert.True(_t.Host.RunUntil(() => co.IsDone, 20));
        Assert.Equal("GET /from-routine", f.Result);
    }

    /// <summary>
    /// The scheme decides: http and https pass, while other schemes, text without a scheme and an
    /// empty string are refused.
    /// </summary>
    [Theory]
    [InlineData("https://developer.playfab.com/", true)]
    [InlineData("http://127.0.0.1:5000/dashboard", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        Assert.Equal(opened, Platform.Application.OpenURL(url));
        // The host's list of opened addresses must agree with the return value, so a refused
        // address may not reach it.
        Assert.Equal(opened ? 1 : 0, _t.Host.Urls.Opened.Count);
        if (!opened) Assert.True(_t.Host.LogContains("only http and https addresses are opened"));
    }
}
