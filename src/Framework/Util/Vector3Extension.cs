/*
 * Gives modified copies of a vector, random offsets and squared distances; the vector passed in is
 * never changed.
 */
using System.Numerics;

namespace Framework.Util;

public static class Vector3Extension
{
    /// <summary>Each component drawn uniformly within ± <paramref name="floatRang"/> of the vector's own.</summary>
    public static Vector3 GetRandomVector3(this Vector3 v, float floatRang)
        => new(Around(v.X, floatRang), Around(v.Y, floatRang), Around(v.Z, floatRang));

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    /// <summary>
    /// Compare the result with a squared limit: 9 for a distance of 3.
    /// </summary>
    public static float SqrDistance(this Vector3 v, Vector3 other) => Vector3.DistanceSquared(v, other);

    /// <summary>
    /// NextDouble is below 1, so centre 5 and range 2 with a draw of 0.25 give 4.
    /// </summary>
    private static float Around(float centre, float range) => centre + (float)(Random.Shared.NextDouble() * 2 - 1) * range;
}
