using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Batik.Engine.UI.Tests;

/// <summary>Gives the process a virtual X screen when none is set and Xvfb is installed; stops only the server it started.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private Process? _server;
    private string? _previous;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public static XvfbDisplay Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new XvfbDisplay();
        return StartOwn();
    }

    /// <summary>
    /// A screen of the test's own even when one is set, so no other program's window lies over the test's.
    /// Without Xvfb the screen set (if any) stays.
    /// </summary>
    public static XvfbDisplay StartOwn()
    {
        var d = new XvfbDisplay { _previous = Environment.GetEnvironmentVariable("DISPLAY") };
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) return d;
        int n = Enumerable.Range(140, 40).First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        d._server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true });
        for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
        // Native code (GLFW) reads the C environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{n}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        return d;
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { _server.Kill(); _server.WaitForExit(2000); } catch (InvalidOperationException) { }
        _server.Dispose();
        setenv("DISPLAY", _previous ?? "", 1);
        Environment.SetEnvironmentVariable("DISPLAY", _previous);
    }
}
