using System.Globalization;

namespace Batik.Engine.Logging;

/// <summary>
/// Keeps a line that would be written every frame from flooding the log: the first one is written, repeats of it
/// at most once per interval of real time, each telling how many were left out since the last. A different line
/// is news and is written at once.
/// </summary>
public sealed class LogThrottle
{
    private readonly double _interval;
    private double _lastWritten = double.NegativeInfinity;
    private string? _lastMessage;
    private int _suppressed;

    public LogThrottle(double intervalSeconds = 1) => _interval = intervalSeconds;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Write(LogLevel level, string message)
    {
        double now = Time.RealtimeSinceStartupAsDouble;
        bool repeat = message == _lastMessage;
        if (repeat && now - _lastWritten < _interval) { _suppressed++; return; }
        string written = message;
        if (_suppressed > 0)
        {
            string count = string.Create(CultureInfo.InvariantCulture, $" (and {_suppressed} more like it since the last line)");
            if (repeat) written += count;
            else Log.Write(level, _lastMessage + count);
        }
        _lastWritten = now;
        _lastMessage = message;
        _suppressed = 0;
        Log.Write(level, written);
    }
}
