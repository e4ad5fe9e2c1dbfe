using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// A crowd's speech bubbles keep apart on the screen: the one nearest the camera stays over its customer and those
/// behind move up just clear of it, so every bubble of a queue can be read; labels that do not ask to keep apart
/// (prices, names) never move.
/// </summary>
public class BubbleStackingTests
{
    private const float Gap = 4;

    // A bubble 60 px wide and 40 px high, drawn above its anchor.
    private static UiRenderer.Placed At(float x, float y, int group = 1) =>
        new(new WorldCanvas("b") { KeepApartGroup = group }, new Vector2(x, y), 1f, top: -50, height: 40, left: -30, width: 60);

    public static TheoryData<string, float[], float[]> Crowds => new()
    {
        // name, anchors (x, y pairs), expected anchor y after stacking
        { "apart already", [100, 300, 300, 300], [300, 300] },
        { "two at one spot", [100, 300, 100, 300], [300, 256] },
        { "the lower one stays, the higher one moves", [100, 290, 110, 300], [256, 300] },
        { "a queue of three stacks in a column", [100, 300, 105, 298, 95, 296], [300, 256, 212] },
        { "side by side, touching edges, stay", [100, 300, 160, 300], [300, 300] },
        { "moved up into a third bubble moves again", [100, 300, 100, 300, 100, 250], [300, 256, 212] },
    };

    [Fact]
    public void In_a_tight_crowd_only_the_bubbles_that_stay_near_their_customers_show()
    {
        // Six customers on one spot: the nearest three stack (lifted 0, 43 and 86 px, at most 2.2 heights of 40),
        // the others would float far above everyone and are left out, where they stood.
        var placed = new UiRenderer.Placed[6];
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = At(100, 300 - i);
        }

        UiRenderer.StackApart(placed, new int[placed.Length], Gap);

        Assert.Equal([false, false, false, true, true, true], placed.Select(p => p.Hidden).ToArray());
        Assert.Equal([300f, 256f, 212f], placed.Take(3).Select(p => p.Origin.Y).ToArray());
        Assert.Equal([297f, 296f, 295f], placed.Skip(3).Select(p => p.Origin.Y).ToArray());
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Overlapping_bubbles_are_stacked_nearest_first(string name, float[] anchors, float[] expectedY)
    {
        var placed = new UiRenderer.Placed[anchors.Length / 2];
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = At(anchors[2 * i], anchors[(2 * i) + 1]);
        }

        UiRenderer.StackApart(placed, new int[placed.Length], Gap);

        for (int i = 0; i < placed.Length; i++)
        {
            Assert.True(Math.Abs(placed[i].Origin.Y - expectedY[i]) < 0.01f, $"{name}: bubble {i} at y {placed[i].Origin.Y}, expected {expectedY[i]}");
            for (int j = i + 1; j < placed.Length; j++)
            {
                Assert.False(!placed[i].Hidden && !placed[j].Hidden && placed[i].Overlaps(placed[j]), $"{name}: bubbles {i} and {j} still overlap");
            }
        }
    }

    [Fact]
    public void Labels_outside_a_group_never_move_and_groups_do_not_push_each_other()
    {
        UiRenderer.Placed[] placed = [At(100, 300, group: 0), At(100, 300), At(100, 300, group: 0), At(100, 300, group: 2)];

        UiRenderer.StackApart(placed, new int[placed.Length], Gap);

        Assert.All(placed, p => Assert.Equal(300, p.Origin.Y));
    }

    [Fact]
    public void A_tight_row_of_level_signs_comes_out_staggered()
    {
        // Four signs 60 wide whose anchors are 50 apart: each overlaps its neighbours by 10.
        UiRenderer.Placed[] placed = [At(100, 300, group: 2), At(150, 300, group: 2), At(200, 300, group: 2), At(250, 300, group: 2)];

        UiRenderer.StackApart(placed, new int[placed.Length], Gap);

        Assert.Equal([300f, 256f, 300f, 256f], placed.Select(p => p.Origin.Y).ToArray());
    }
}

/// <summary>A mat's label always wins over customers' bubbles: a bubble that would cover it is left out for the frame.</summary>
public class GiveWayTests
{
    private static UiRenderer.Placed At(float x, float y, bool givesWay) =>
        new(new WorldCanvas("c") { GivesWay = givesWay, KeepApartGroup = givesWay ? 1 : 0 }, new Vector2(x, y), 1f, top: -50, height: 40, left: -30, width: 60);

    [Theory]
    [InlineData(100, 300, true)]
    [InlineData(130, 310, true)]
    [InlineData(300, 300, false)]
    [InlineData(100, 400, false)]
    public void A_bubble_over_a_mat_label_is_left_out_and_one_beside_it_stays(float bubbleX, float bubbleY, bool hidden)
    {
        var placed = new[] { At(100, 300, givesWay: false), At(bubbleX, bubbleY, givesWay: true) };

        UiRenderer.GiveWay(placed);

        Assert.False(placed[0].Hidden);
        Assert.Equal(hidden, placed[1].Hidden);
    }

    [Fact]
    public void Bubbles_do_not_hide_each_other_by_giving_way()
    {
        var placed = new[] { At(100, 300, givesWay: true), At(100, 300, givesWay: true) };

        UiRenderer.GiveWay(placed);

        Assert.False(placed[0].Hidden || placed[1].Hidden);
    }
}
