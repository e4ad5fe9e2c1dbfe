using Pottlewick.Game.Items;

namespace Pottlewick.Game.Customers;

/// <summary>
/// What the customers now walking ask for, per kind, against the most that may want each kind at once
/// (the item catalogue's demand quota). Generated lists count their kinds in and paid lists count them
/// out; scripted lists never count. Which kinds may be asked for at all comes from the store's demand
/// source (kinds with an unlocked producer and shelf).
/// </summary>
public sealed class DemandBoard
{
    private readonly int[] _walking = new int[(int)MyObjectType.NumberOfTypes];
    private readonly int[] _quota = new int[(int)MyObjectType.NumberOfTypes];

    /// <summary>Nobody walking; each kind's quota from <paramref name="items"/> (0 without a catalogue).</summary>
    public void Reset(MyObjectManager? items)
    {
        for (int i = 0; i < _walking.Length; i++)
        {
            _walking[i] = 0;
            _quota[i] = items?.GetDemandQuota(i) ?? 0;
        }
    }

    /// <summary>Customers now walking whose generated list names <paramref name="kind"/>.</summary>
    public int Walking(MyObjectType kind) => InRange(kind) ? _walking[(int)kind] : 0;

    /// <summary>The most customers that may want <paramref name="kind"/> at once.</summary>
    public int Quota(MyObjectType kind) => InRange(kind) ? _quota[(int)kind] : 0;

    /// <summary>As many walk wanting <paramref name="kind"/> as its quota allows (always so for a kind outside the catalogue).</summary>
    public bool IsAtQuota(MyObjectType kind) => Walking(kind) >= Quota(kind);

    /// <summary>One more walking customer wants <paramref name="kind"/>.</summary>
    public void CountIn(MyObjectType kind)
    {
        if (InRange(kind))
        {
            _walking[(int)kind]++;
        }
    }

    /// <summary>A customer who wanted <paramref name="kind"/> has paid; never below zero.</summary>
    public void CountOut(MyObjectType kind)
    {
        if (InRange(kind) && _walking[(int)kind] > 0)
        {
            _walking[(int)kind]--;
        }
    }

    /// <summary>Test and tool hook: as many now want <paramref name="kind"/> as <paramref name="walking"/> says.</summary>
    public void SetWalking(MyObjectType kind, int walking)
    {
        if (InRange(kind))
        {
            _walking[(int)kind] = Math.Max(0, walking);
        }
    }

    private static bool InRange(MyObjectType kind) => (int)kind >= 0 && (int)kind < (int)MyObjectType.NumberOfTypes;
}
