namespace Pottlewick.Game.Items;

/// <summary>How soon a change of the player's lasting state is saved.</summary>
public enum CashSave
{
    /// <summary>With the next save of the record.</summary>
    None,

    /// <summary>The record is written into the cached player file now.</summary>
    Record,

    /// <summary>The record is written and the player file is put on storage now.</summary>
    RecordAndFile,

    /// <summary>Record and file, a moment after the last of a run of changes (one write for many coins).</summary>
    RecordAndFileSoon,
}
