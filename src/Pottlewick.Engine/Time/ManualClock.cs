namespace Pottlewick.Engine.Time;

/// <summary>A clock that moves only when told to; tests and simulations use it.</summary>
public sealed class ManualClock(DateTimeOffset start) : IClock
{
    public ManualClock()
        : this(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public DateTimeOffset UtcNow { get; private set; } = start.ToUniversalTime();

    public DateTimeOffset Now => UtcNow;

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Set(DateTimeOffset to) => UtcNow = to.ToUniversalTime();
}
