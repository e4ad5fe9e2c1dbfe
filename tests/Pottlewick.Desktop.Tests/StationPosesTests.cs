/*
 * Checks the arm angles that StationPoses gives for a phase from 0 to 1 through an action's pass.
 * One test compares the working arm at each chopping blow with a moment between blows; the other
 * sweeps the whole PlayerAction enum, so a value added there is covered without a change here.
 */
using Pottlewick.Desktop.Rendering;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Desktop.Tests;

public class StationPosesTests
{
    [Fact]
    public void The_knife_is_down_on_each_chop_of_the_clip_and_raised_between()
    {
        // The chopping clip's blows, as content gives them, as fractions of its pass.
        var chop = new StationActionDefinition(PlayerAction.Chopping, 1.2f, 0f, [0.3f, 0.9f], 1.2f);
        foreach (float blow in chop.Impacts)
        {
            // Impacts are in seconds but the arm takes a phase, so 0.3 s and 0.9 s of a 1.2 s pass
            // become 0.25 and 0.75, and the raised moments below fall at 0.5 and 1.
            float down = StationPoses.WorkingArm(PlayerAction.Chopping, blow / chop.Pass).Pitch;
            float between = StationPoses.WorkingArm(PlayerAction.Chopping, (blow / chop.Pass) + 0.25f).Pitch;
            Assert.True(down > between + 45, $"at {blow}: down {down}, between {between}");
        }
    }

    [Fact]
    public void Every_action_moves_the_working_arm_through_its_pass_and_keeps_it_in_front()
    {
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            float least = float.MaxValue;
            float most = float.MinValue;
            for (int i = 0; i <= 100; i++)
            {
                var (pitch, roll) = StationPoses.WorkingArm(action, i / 100f);
                var (otherPitch, otherRoll) = StationPoses.OtherArm(action, i / 100f);
                Assert.All(new[] { pitch, roll, otherPitch, otherRoll }, v => Assert.True(float.IsFinite(v)));
                Assert.InRange(pitch, -170f, 0f);
                // The sum lets a swing in either pitch or roll count as movement.
                least = MathF.Min(least, pitch + roll);
                most = MathF.Max(most, pitch + roll);
            }

            Assert.True(most - least > 10, $"{action} hardly moves ({least} … {most})");
        }
    }
}
