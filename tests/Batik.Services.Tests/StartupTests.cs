/*
 * Checks how the services start when something in their surroundings is wrong. One test breaks a
 * single thing per case, runs the "serve" command in-process with captured writers, and judges the
 * exit code and the error text. The other starts hosts directly through ServicesHost and lets two
 * compete for one data folder. Both work in a temporary folder that belongs to the test instance
 * and is deleted in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Batik.Services.Hosting;

namespace Batik.Services.Tests;

/// <summary>The "serve" command on data folders and ports an operator may get wrong.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so what one case breaks is never seen by the
    /// next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("batik-startup-tests-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after a host has stopped,
        // which blocks deletion on Windows, so the pools are emptied first. A folder that still
        // cannot be deleted is left behind instead of failing the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public enum Broken { DamagedDatabase, EmptySecrets, DamagedSecrets, FolderForDatabase, FolderForSecrets, PortInUse, FolderUnderAFile, UnwritableFolder }

    [Theory]
    [InlineData(Broken.DamagedDatabase, "batik.db is damaged")]
    [InlineData(Broken.EmptySecrets, "server-secrets.json is damaged or empty")]
    [InlineData(Broken.DamagedSecrets, "server-secrets.json is damaged or empty")]
    [InlineData(Broken.FolderForDatabase, "batik.db is a folder")]
    [InlineData(Broken.FolderForSecrets, "server-secrets.json is a folder")]
    [InlineData(Broken.PortInUse, "is in use")]
    [InlineData(Broken.FolderUnderAFile, "cannot be written")]
    [InlineData(Broken.UnwritableFolder, "cannot be written")]
    public async Task AStartThatCannotWorkSaysSoInOneLineAndExitsNonZero(Broken broken, string says)
    {
        string dataDir = Path.Combine(_dir, "data");
        Directory.CreateDirectory(dataDir);
        // Constructing the listener binds nothing; only the PortInUse case starts it. It lives
        // until the method ends, so the port stays taken during the whole run.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, so the other cases cannot fail because of the
        // address.
        string urls = "http://127.0.0.1:0";
        switch (broken)
        {
            case Broken.DamagedDatabase: File.WriteAllText(Path.Combine(dataDir, "batik.db"), new string('x', 4096)); break;
            case Broken.EmptySecrets: File.WriteAllText(Path.Combine(dataDir, "server-secrets.json"), ""); break;
            // The JSON stops after the property name, so the file has content but does not parse.
            case Broken.DamagedSecrets: File.WriteAllText(Path.Combine(dataDir, "server-secrets.json"), "{\"gameBackendSecretKey\": "); break;
            case Broken.FolderForDatabase: Directory.CreateDirectory(Path.Combine(dataDir, "batik.db")); break;
            case Broken.FolderForSecrets: Directory.CreateDirectory(Path.Combine(dataDir, "server-secrets.json")); break;
            case Broken.PortInUse:
                listener.Start();
                // The real port is known only after Start; before that the endpoint still says 0.
                urls = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
                break;
            // A path below a regular file cannot become a folder, whatever rights the user running
            // the test has.
            case Broken.FolderUnderAFile:
                File.WriteAllText(Path.Combine(_dir, "a-file"), "");
                dataDir = Path.Combine(_dir, "a-file", "data");
                break;
            // On Linux, /proc is a virtual file system that refuses new folders even to root.
            case Broken.UnwritableFolder: dataDir = "/proc/batik-services-test"; break;
        }
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await ServicesCommandLine.RunAsync(["serve", "--data-dir", dataDir, "--urls", urls, "--assets-dir", Path.Combine(_dir, "none")], output, error);

        Assert.NotEqual(0, code);
        // Empty entries are dropped so the final line break does not count; silence or a second
        // line fails here.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(says, line);
        // This is how .NET begins a stack trace line, so an exception dumped into the message is
        // caught.
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public async Task ASecondInstanceOnTheSameFolderIsRefusedAndTheFirstKeepsServicesJson()
    {
        await using var first = await ServicesHost.StartAsync(new ServicesHostOptions { DataDir = _dir, AssetsDir = Path.Combine(_dir, "none") });
        string manifest = File.ReadAllText(Path.Combine(_dir, ServicesHost.ManifestFileName));

        var refused = await Assert.ThrowsAsync<ServicesStartupException>(() =>
            ServicesHost.StartAsync(new ServicesHostOptions { DataDir = _dir, AssetsDir = Path.Combine(_dir, "none") }));
        Assert.Contains("in use by another running instance", refused.Message);
        Assert.Equal(manifest, File.ReadAllText(Path.Combine(_dir, ServicesHost.ManifestFileName)));

        // Stopping must come before the third start: the first host is otherwise disposed only at
        // the end of the method, and would still hold the folder.
        await first.StopAsync();
        await using var next = await ServicesHost.StartAsync(new ServicesHostOptions { DataDir = _dir, AssetsDir = Path.Combine(_dir, "none") });
    }
}
