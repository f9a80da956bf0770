namespace Glimmerdale.Content.Painting;

/// <summary>
/// Trigonometry from plain IEEE arithmetic, so a picture's geometry does not depend on the platform's maths library
/// (whose last bits differ between operating systems).
/// </summary>
internal static class DetMath
{
    public const double Pi = 3.14159265358979323846;
    public const double Tau = 2 * Pi;
    private const double HalfPi = Pi / 2;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / Tau) * Tau;
        if (r > HalfPi) r = Pi - r;
        else if (r < -HalfPi) r = -Pi - r;
        double r2 = r * r;
        return r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880
            + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000))))))));
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    /// <summary>Smooth 0..1 ramp between two edges.</summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
