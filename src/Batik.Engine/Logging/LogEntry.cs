/*
 * One log line, built in Log.Write, queued and passed to subscribers.
 */
namespace Batik.Engine.Logging;

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);
