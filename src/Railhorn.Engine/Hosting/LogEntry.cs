/*
 * One log line with its level; Frame is 0 while the log has no frame counter bound.
 */
namespace Railhorn.Engine.Hosting;

public readonly record struct LogEntry(LogLevel Level, string Text, long Frame);
