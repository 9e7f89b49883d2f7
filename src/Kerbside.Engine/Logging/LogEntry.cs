/*
 * Carries one log line from Log.Write to the capture, the sinks and Written subscribers.
 */
namespace Kerbside.Engine.Logging;

public readonly record struct LogEntry(LogLevel Level, string Text, double UnscaledTime);
