namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Engine;

/// <summary>Assertions that a vector or a rotation is close to the one expected.</summary>
static class Approx
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation3.Angle(expected, actual) < 0.01f, $"expected {Rotation3.ToEuler(expected)}, got {Rotation3.ToEuler(actual)}");
}
