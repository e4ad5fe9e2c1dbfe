using Pottlewick.Game.Items;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// How the shopkeeper's arms move while working a station, for each action, over one pass of it (phase 0 … 1,
/// in step with the clip's blows): the turn of the working (right) arm and of the other arm about the shoulder,
/// in degrees — pitch about the body's x axis (negative lifts the arm forward) and roll about its z axis. The
/// tool in hand follows the working arm.
/// </summary>
internal static class StationPoses
{
    /// <summary>The working arm's (pitch, roll) at <paramref name="phase"/> of a pass of <paramref name="action"/>.</summary>
    public static (float Pitch, float Roll) WorkingArm(PlayerAction action, float phase) => action switch
    {
        // The knife comes down on each blow (a quarter and three quarters through the pass) and lifts between.
        PlayerAction.Chopping => (Strike(phase, 2, 0.25f, -80, -15), 0),
        PlayerAction.Mashing => (Strike(phase, 3, 0.133f, -85, -25), 0),

        // Pushing the grain to and fro along the grinder, twice a pass.
        PlayerAction.Grinding => (-55, 22 * Wave(phase * 2)),

        // The pan held out; it jerks up at the flip, half way through.
        PlayerAction.FryingPan => (-55 - (45 * Bump(phase, 0.5f, 0.08f)), 0),

        // Scrubbing circles in the sink.
        PlayerAction.Washing => (-50 + (10 * Wave(phase * 4)), 14 * Wave((phase * 4) + 0.25f)),

        // Both hands fling the dough up at the start of the pass and catch it as it falls.
        PlayerAction.Tossing => (-60 - (100 * Bump(phase, 0.16f, 0.12f)), 0),

        // Round and round with the spoon, twice a pass; the crank turns in bigger circles.
        PlayerAction.Stirring => (-62 + (12 * Wave(phase * 2)), 18 * Wave((phase * 2) + 0.25f)),
        PlayerAction.Cranking => (-60 + (30 * Wave(phase * 2)), 10 * Wave((phase * 2) + 0.25f)),

        // The torch sweeps slowly from side to side.
        PlayerAction.Torching => (-70, 25 * Wave(phase * 2)),

        // Quick small beats of the whisk, three blows a pass.
        PlayerAction.Whisking => (-60 + (12 * Wave(phase * 6)), 8 * Wave((phase * 6) + 0.25f)),

        // Both hands roll the mat forward and back, twice a pass.
        PlayerAction.Rolling => (-45 - (22 * Wave(phase * 2)), 0),
        _ => (-50, 0),
    };

    /// <summary>The other arm's (pitch, roll): it steadies the food, or works along with both-handed actions.</summary>
    public static (float Pitch, float Roll) OtherArm(PlayerAction action, float phase) => action switch
    {
        PlayerAction.Tossing or PlayerAction.Rolling or PlayerAction.Grinding => (WorkingArm(action, phase).Pitch, -WorkingArm(action, phase).Roll),
        PlayerAction.Washing => (-50 - (10 * Wave(phase * 4)), -14 * Wave((phase * 4) + 0.25f)),
        _ => (-45, -8),
    };

    private static float Wave(float turns) => MathF.Sin(MathF.Tau * turns);

    // Down at each of `blows` evenly spaced moments from `first`, up in between: `up` degrees raised, `down` on the blow.
    private static float Strike(float phase, int blows, float first, float up, float down)
    {
        float t = ((phase - first) * blows) % 1f;
        t = t < 0 ? t + 1 : t;
        float lift = 0.5f - (0.5f * MathF.Cos(MathF.Tau * t)); // 0 on the blow, 1 half way to the next
        return down + ((up - down) * lift);
    }

    // A quick rise and fall around `at` (half-width `width`), 0 elsewhere.
    private static float Bump(float phase, float at, float width)
    {
        float d = MathF.Abs(phase - at) / width;
        return d >= 1 ? 0 : 0.5f + (0.5f * MathF.Cos(MathF.PI * d));
    }
}
