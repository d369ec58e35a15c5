/*
 * Log.Write echoes Info to standard output, other levels to standard error.
 */
namespace Batik.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
