namespace Pottlewick.Game.Stores;

/// <summary>
/// Who takes the player from one store to another. The van asks first whether the store can be reached —
/// before the shopkeeper climbs in, so a refused trip loses nothing and leaves the player in control — and
/// goes only when it can. <see cref="StoreTravelDesk.Current"/> is the one the game uses.
/// </summary>
public interface IStoreTravel
{
    /// <summary>Null when <paramref name="store"/> can be travelled to; otherwise why not, in words for the player.</summary>
    string? WhyNot(int store);

    /// <summary>Saves, and opens <paramref name="store"/> (only after <see cref="WhyNot"/> said yes).</summary>
    void GoTo(int store);
}
