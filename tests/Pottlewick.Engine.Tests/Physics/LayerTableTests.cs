/*
 * Checks the two tables that decide which layer pairs report contacts and what layers are called.
 * Both tests use bare objects with no host or scene, and a refusal shows as a returned false, not
 * as an exception.
 */
using Pottlewick.Engine.Physics;

namespace Pottlewick.Engine.Tests.Physics;

public sealed class LayerTableTests
{
    [Fact]
    public void The_matrix_is_symmetric_and_refuses_layers_outside_the_range()
    {
        var matrix = new LayerMatrix();
        // A fresh matrix reports this pair without any setup; 31 is accepted as a layer, while 32
        // below is refused.
        Assert.True(matrix.Reports(8, 31));
        Assert.True(matrix.Set(8, 10, reports: false));
        Assert.False(matrix.Reports(10, 8));
        Assert.True(matrix.Reports(8, 9));
        Assert.False(matrix.Set(8, 32, reports: false));
        Assert.False(matrix.Reports(-1, 8));

        // A row given as data: the player meets only items, mats and tills.
        matrix.SetRow(8, LayerMask.Of(9, 10, 11, 13));
        Assert.Equal(LayerMask.Of(9, 10, 11, 13), matrix.RowOf(8));
        // Asked from the other side: SetRow must also rewrite column 8, not just the row.
        Assert.False(matrix.Reports(12, 8));
        Assert.True(matrix.Reports(13, 8));
    }

    [Fact]
    public void Layer_names_resolve_both_ways_and_reject_clashes()
    {
        var names = new LayerNames();
        Assert.True(names.TryDefine(8, "player", out _));
        Assert.True(names.TryDefine(10, "receivingMat", out _));
        Assert.False(names.TryDefine(11, "player", out var clash));
        Assert.Contains("already layer 8", clash, StringComparison.Ordinal);
        Assert.False(names.TryDefine(40, "far", out var range));
        Assert.Contains("outside", range, StringComparison.Ordinal);

        Assert.True(names.TryParse("receivingMat", out int byName));
        Assert.Equal(10, byName);
        // Nothing defined layer 17, so plain digits parse without a name.
        Assert.True(names.TryParse("17", out int byNumber));
        Assert.Equal(17, byNumber);
        Assert.False(names.TryParse("cashMat", out _));
        Assert.Equal("player", names.NameOf(8));
    }
}
