using System.Numerics;

namespace Riposte.Engine.Core;

/// <summary>The random draws game code uses, on a world's seeded <see cref="Random"/>.</summary>
public static class RandomExtensions
{
    /// <summary>Uniform in [min, max].</summary>
    public static float Range(this Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>Uniform integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public static int Range(this Random r, int min, int max) => max <= min ? min : r.Next(min, max);

    public static float Value(this Random r) => (float)r.NextDouble();

    public static Vector2 InsideUnitCircle(this Random r)
    {
        float a = (float)(r.NextDouble() * Math.PI * 2);
        float d = MathF.Sqrt((float)r.NextDouble());
        return new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
    }

    public static Vector3 OnUnitSphere(this Random r)
    {
        float z = (float)(r.NextDouble() * 2 - 1);
        float a = (float)(r.NextDouble() * Math.PI * 2);
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    public static Vector3 InsideUnitSphere(this Random r) => r.OnUnitSphere() * MathF.Cbrt((float)r.NextDouble());
}
