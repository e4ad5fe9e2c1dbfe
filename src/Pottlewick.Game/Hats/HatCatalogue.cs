namespace Pottlewick.Game.Hats;

/// <summary>
/// Every hat of the game in shop order (content/hats.yaml), and the hats with a part of their own: the VIP's,
/// and the Valentine and Easter event prizes.
/// </summary>
public sealed class HatCatalogue
{
    public static readonly HatCatalogue Empty = new([], null, null, null);

    public HatCatalogue(IReadOnlyList<HatDefinition> hats, HatName? vip, HatName? valentine, HatName? easter)
    {
        Hats = hats;
        Vip = vip;
        Valentine = valentine;
        Easter = easter;
    }

    public IReadOnlyList<HatDefinition> Hats { get; }

    public HatName? Vip { get; }

    public HatName? Valentine { get; }

    public HatName? Easter { get; }

    /// <summary>The hat named <paramref name="name"/>, or null.</summary>
    public HatDefinition? Find(HatName name)
    {
        foreach (var h in Hats)
        {
            if (h.Name == name)
            {
                return h;
            }
        }

        return null;
    }
}
