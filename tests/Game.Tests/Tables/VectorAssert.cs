using System.Numerics;

namespace Pelloran.Game.Tests.Tables;

/// <summary>Places compared the way the tables' tests need: within a distance, with both places in the message.</summary>
public static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, found {actual}");
}
