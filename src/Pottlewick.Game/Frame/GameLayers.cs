namespace Pottlewick.Game.Frame;

/// <summary>
/// Contact layers, fixed across every store: every contact is routed by the layer of the other
/// volume, so content and code must agree on these numbers.
/// </summary>
public static class GameLayers
{
    /// <summary>Default. Producers and shelves put the items they place here, where touching them picks nothing up.</summary>
    public const int Default = 0;

    public const int Player = 8;

    /// <summary>Loose items and coins a carrier picks up by touching them.</summary>
    public const int LooseItem = 9;

    /// <summary>Receiving mats.</summary>
    public const int ReceivingMat = 10;

    /// <summary>Output mats and cash mats.</summary>
    public const int OutputMat = 11;

    public const int Customer = 12;

    /// <summary>Checkout counters.</summary>
    public const int Till = 13;

    public const int Thief = 15;

    /// <summary>Objects that collect a scattered coin automatically when it hits them.</summary>
    public const int AutoCollect = 16;

    /// <summary>Fill-up mats and other stand-on fixtures.</summary>
    public const int FillUpMat = 17;

    /// <summary>Action mats of manual stations.</summary>
    public const int ActionMat = 18;

    /// <summary>Layer names as content writes them, by number.</summary>
    public static readonly IReadOnlyDictionary<string, int> ByName = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["Player"] = Player,
        ["LooseItem"] = LooseItem,
        ["ReceivingMat"] = ReceivingMat,
        ["OutputMat"] = OutputMat,
        ["Customer"] = Customer,
        ["Till"] = Till,
        ["Thief"] = Thief,
        ["AutoCollect"] = AutoCollect,
        ["FillUpMat"] = FillUpMat,
        ["ActionMat"] = ActionMat,
    };

    /// <summary>Sliding doors and fridge doors open for these layers only.</summary>
    public static bool OpensDoors(int layer) => layer is Player or Customer or Thief;
}
