namespace Pottlewick.Game.Events;

/// <summary>
/// The event stores. They are numbered apart from the eight stores of the player file (1 … 8) so that
/// they never take one of those stores' progress slots, save files or "last store" preference: a visit to
/// an event store is kept in its own files only.
/// </summary>
public static class EventStores
{
    /// <summary>The Easter store's scene number.</summary>
    public const int Easter = 20;

    /// <summary>The Easter store's name: its main save file is named after it.</summary>
    public const string EasterName = "EasterMarket";

    /// <summary>The Easter store's layout file in the stores folder.</summary>
    public const string EasterLayout = "easter.yaml";

    /// <summary>
    /// The Easter store's steps: its 22 unlock mats, six levels for each of its three machines and two for
    /// its station worked by hand (the store table, which has room for eight stores only, does not list it).
    /// </summary>
    public const int EasterSteps = 42;

    public static bool IsEventStore(int store) => store == Easter;

    /// <summary>An event store's entry as the store table gives the others': no idle income (the event is short), prices ×1.5.</summary>
    public static Content.StoreDefinition? Definition(int store) =>
        store == Easter ? new Content.StoreDefinition(Easter, EasterName, EasterSteps, 0, 1.5f) : null;
}
