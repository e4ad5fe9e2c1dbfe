namespace Pottlewick.Engine.Time;

/// <summary>
/// Wall-clock instants (quit stamps, idle income, offers, expiry dates). Frame time never comes
/// from here; it comes from <see cref="GameTime"/>.
/// </summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }

    /// <summary>Local time, as a player's device shows it.</summary>
    DateTimeOffset Now { get; }
}
