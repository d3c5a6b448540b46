/*
 * Holds the message without the level prefix that Log adds for its output.
 */
namespace Deckmarch.Engine;

public readonly record struct LogEntry(LogLevel level, string message, long frame);
