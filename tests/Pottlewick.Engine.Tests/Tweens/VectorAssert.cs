using System.Numerics;

namespace Pottlewick.Engine.Tests.Tweens;

/// <summary>Part-way values come through float arithmetic; only end values are promised exact.</summary>
internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
