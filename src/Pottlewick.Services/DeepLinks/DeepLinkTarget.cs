namespace Pottlewick.Services.DeepLinks;

public enum DeepLinkTarget
{
    /// <summary>Nothing special: open the store the player was last in.</summary>
    LastStore,

    /// <summary>The Easter store (and its event screen shown again).</summary>
    EasterStore,
}
