namespace Pottlewick.Engine.Time;

/// <summary>The machine's clock. The only place the engine reads the wall clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // this is the one sanctioned reader of the wall clock
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public DateTimeOffset Now => DateTimeOffset.Now;
#pragma warning restore RS0030
}
