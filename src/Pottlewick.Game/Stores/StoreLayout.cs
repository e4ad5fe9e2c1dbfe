using System.Numerics;
using Pottlewick.Engine;

namespace Pottlewick.Game.Stores;

/// <summary>
/// A store as its layout file describes it: the floor, the walls, where customers come in and leave, the
/// coins lying on the floor at the first visit, what customers ask for, and every fixture by name. The
/// progression table (a sibling file) decides which fixtures are bought in which order.
/// </summary>
public sealed class StoreLayout
{
    /// <summary>The scene's build index: 1 for the first store.</summary>
    public int Store { get; set; }

    /// <summary>Where the layout was read from, for messages.</summary>
    public string Source { get; set; } = "";

    /// <summary>Width (x) and depth (z) of the walkable floor, metres, centred on the origin.</summary>
    public Vector2 FloorSize { get; set; } = new(48, 48);

    public Colour FloorColour { get; set; } = new(0.914f, 0.863f, 0.773f);

    /// <summary>File name of the progression table next to the layout.</summary>
    public string Table { get; set; } = "";

    /// <summary>Where the shopkeeper stands on a fresh save.</summary>
    public Vector3 PlayerStart { get; set; }

    /// <summary>How many customers the store has (they come in as the table's "cust" rows release them).</summary>
    public int Customers { get; set; }

    public List<StoreWall> Walls { get; } = [];

    public List<StorePoint> SpawnPoints { get; } = [];

    public List<StorePoint> ExitPoints { get; } = [];

    /// <summary>Where a thief runs to; without any, a thief runs for the customers' exits.</summary>
    public List<StorePoint> ThiefExitPoints { get; } = [];

    public List<StoreCoinPile> StartCoins { get; } = [];

    public List<StoreDemand> Demands { get; } = [];

    public List<FixturePlacement> Fixtures { get; } = [];

    /// <summary>The onboarding tasks, in the order a newcomer meets them.</summary>
    public List<Guidance.TaskDefinition> Tasks { get; } = [];
}
