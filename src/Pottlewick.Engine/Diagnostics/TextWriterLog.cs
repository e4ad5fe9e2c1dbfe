namespace Pottlewick.Engine.Diagnostics;

/// <summary>Writes "[level] message" lines to a writer (the desktop passes stderr).</summary>
public sealed class TextWriterLog(TextWriter writer, LogLevel minimum = LogLevel.Info) : ILog
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        writer.Write('[');
        writer.Write(level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" });
        writer.Write("] ");
        writer.WriteLine(message);
    }
}
