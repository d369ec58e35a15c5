/*
 * Runs the display function of scripts/deps.sh in a real bash process, with a fake Xvfb placed
 * ahead of the real one on the PATH. Each test first writes the fake's behaviour with FakeXvfb,
 * then calls EnsureDisplay and judges the exit code and both output streams. The instance's
 * temporary folder and first display number tie the two steps together.
 */
using System.Diagnostics;

namespace Batik.Desktop.Tests;

/// <summary>
/// The virtual screen start in scripts/deps.sh, with a stand-in Xvfb that fails: it must wait for a screen that
/// answers, try the next number, and otherwise print the server's log and fail.
/// </summary>
public class StartScriptTests : IDisposable
{
    private readonly string _bin = Directory.CreateTempSubdirectory("batik-fake-xvfb-").FullName;
    /// <summary>
    /// A random start from 300 to 799 makes a clash with a screen already in use unlikely.
    /// </summary>
    private readonly int _first = 300 + Random.Shared.Next(0, 500);

    public void Dispose() { try { Directory.Delete(_bin, recursive: true); } catch (IOException) { } }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds Batik.slnx; running out of parents
    /// leaves null and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Batik.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private void FakeXvfb(string body)
    {
        var path = Path.Combine(_bin, "Xvfb");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // The script starts Xvfb by name, so the file needs its execute bit to be found and run.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private (int Exit, string Out, string Err) EnsureDisplay()
    {
        // Code 7 marks a failure of batik_ensure_display itself. Code 0 needs xdpyinfo to get an
        // answer from the chosen screen.
        var psi = new ProcessStartInfo("bash", new[] { "-c", ". scripts/deps.sh; batik_ensure_display || exit 7; xdpyinfo >/dev/null && echo \"answers on $DISPLAY\"" })
        {
            WorkingDirectory = RepoRoot(), RedirectStandardOutput = true, RedirectStandardError = true,
        };
        // An inherited DISPLAY could point to a screen that already answers, and then the fake
        // would not be tried.
        psi.Environment.Remove("DISPLAY");
        psi.Environment["PATH"] = _bin + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["BATIK_DISPLAY_FIRST"] = _first.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["BATIK_XVFB_WAIT"] = "3";
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a full pipe would otherwise block the
        // script and make the wait below time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the script did not end");
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsInItsLogAndAFailure()
    {
        FakeXvfb("echo \"Fatal server error: no screens found ($1)\" >&2; exit 1");
        var (exit, _, err) = EnsureDisplay();
        Assert.Equal(7, exit);
        Assert.Contains("Could not start a virtual screen (Xvfb) after 3 tries", err);
        Assert.Contains("Fatal server error: no screens found", err);
    }

    [Fact]
    public void AFailedNumberIsFollowedByTheNextOne()
    {
        // Only the first number fails. For any other the fake hands over to the real server by its
        // full path, since the bare name would find the fake again. With a first number of 300,
        // ":300" fails and ":301" must answer.
        FakeXvfb($"[ \"$1\" = \":{_first}\" ] && {{ echo 'cannot establish any listening sockets' >&2; exit 1; }}\nexec /usr/bin/Xvfb \"$@\"");
        var (exit, output, err) = EnsureDisplay();
        Assert.True(exit == 0, err);
        Assert.Contains($"answers on :{_first + 1}", output);
    }
}
