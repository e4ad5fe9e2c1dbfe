namespace Pottlewick.Engine.Diagnostics;

/// <summary>Where engine and game diagnostics go. The desktop writes to stderr; tests keep the lines.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
