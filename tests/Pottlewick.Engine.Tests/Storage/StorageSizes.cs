namespace Pottlewick.Engine.Tests.Storage;

internal static class StorageSizes
{
    /// <summary>Just over the 16 MB a save may be; made with SetLength, so sparse and quick.</summary>
    public const long Huge = (16L * 1024 * 1024) + 1;
}
