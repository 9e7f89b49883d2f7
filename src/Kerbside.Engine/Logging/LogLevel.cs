/*
 * Selects the prefix Log.Format puts before a text; Message gets none.
 */
namespace Kerbside.Engine.Logging;

public enum LogLevel
{
    Message,
    Warning,
    Error,
}
