/*
 * Tracks an asset request from Loading to its outcome.
 */
namespace Pottlewick.Engine.Assets;

public enum AssetStatus
{
    Loading,
    Ready,
    /// <summary>
    /// Set when the request completes with null.
    /// </summary>
    Missing,
}
