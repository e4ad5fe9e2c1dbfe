/*
 * Ranks log messages in rising severity; TextWriterLog compares that order against its minimum.
 */
namespace Pottlewick.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
