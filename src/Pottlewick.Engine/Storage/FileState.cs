/*
 * Tells KeyedFile whether to load a file, move it aside or fall back.
 */
namespace Pottlewick.Engine.Storage;

internal enum FileState
{
    Missing,
    Good,
    Damaged,
}
