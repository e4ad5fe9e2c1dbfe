/*
 * Tells a reader which fields of a HapticEvent carry values.
 */
namespace Pottlewick.Services.Haptics;

public enum HapticEventKind
{
    Preset,
    Emphasis,
    Continuous,
    StopContinuous,
}
