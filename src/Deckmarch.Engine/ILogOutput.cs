namespace Deckmarch.Engine;

/// <summary>An output that sorts the log's lines by level (the desktop's file and standard error).</summary>
public interface ILogOutput
{
    void WriteLine(LogLevel level, string line);
}
