using System.Globalization;

namespace Batik.Engine.Logging;

/// <summary>
/// Keeps a line that would be written every frame from flooding the log: the first one is written, later ones at
/// most once per interval of real time, each telling how many were left out since the last.
/// </summary>
public sealed class LogThrottle
{
    private readonly double _interval;
    private double _lastWritten = double.NegativeInfinity;
    private int _suppressed;

    public LogThrottle(double intervalSeconds = 1) => _interval = intervalSeconds;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Write(LogLevel level, string message)
    {
        double now = Time.RealtimeSinceStartupAsDouble;
        if (now - _lastWritten < _interval) { _suppressed++; return; }
        if (_suppressed > 0)
            message += string.Create(CultureInfo.InvariantCulture, $" (and {_suppressed} more like it since the last line)");
        _lastWritten = now;
        _suppressed = 0;
        Log.Write(level, message);
    }
}
