using System.Diagnostics;
using System.Globalization;

namespace Batik.Engine.Logging;

/// <summary>
/// Times one kind of operation. Start logs "[PROCESS TIME] name started"; the first Stop logs the outcome
/// label with the elapsed seconds; stopping a timer that is not running does nothing.
/// </summary>
public sealed class ProcessTimer
{
    private readonly Stopwatch _watch = new();

    public bool IsRunning { get; private set; }
    public string Name { get; private set; } = "";

    public void Start(string name)
    {
        Name = name;
        IsRunning = true;
        _watch.Restart();
        Log.Info("[PROCESS TIME] " + name + " started");
    }

    /// <summary>Ends the timing with a label such as "Login Success" or "Upload Failed - Storage".</summary>
    public void Stop(string label)
    {
        if (!IsRunning) return;
        IsRunning = false;
        _watch.Stop();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[PROCESS TIME] {0}: {1:F2} seconds", label, _watch.Elapsed.TotalSeconds));
    }

    public double ElapsedSeconds => _watch.Elapsed.TotalSeconds;
}
