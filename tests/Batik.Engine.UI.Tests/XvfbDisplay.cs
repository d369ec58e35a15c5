using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Batik.Engine.UI.Tests;

/// <summary>Gives the process a virtual X screen when none is set and Xvfb is installed; stops only the server it started.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private const int SigTerm = 15;
    private Process? _server;
    private string? _previous;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public static XvfbDisplay Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new XvfbDisplay();
        return StartOwn();
    }

    /// <summary>
    /// A screen of the test's own even when one is set, so no other program's window lies over the test's.
    /// Xvfb picks a free number itself and writes it once it answers. Without Xvfb the screen set (if any) stays.
    /// </summary>
    public static XvfbDisplay StartOwn()
    {
        var d = new XvfbDisplay { _previous = Environment.GetEnvironmentVariable("DISPLAY") };
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return d;
        d._server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true });
        d._server!.ErrorDataReceived += (_, _) => { };
        d._server.BeginErrorReadLine();
        var number = d._server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out int n)) return d;
        // Native code (GLFW) reads the C environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{n}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        return d;
    }

    /// <summary>Asks the server to end first, so it removes its lock and socket files; a server that will not is killed.</summary>
    public void Dispose()
    {
        if (_server == null) return;
        try
        {
            if (!_server.HasExited) kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(3000)) { _server.Kill(); _server.WaitForExit(2000); }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
        setenv("DISPLAY", _previous ?? "", 1);
        Environment.SetEnvironmentVariable("DISPLAY", _previous);
    }
}
