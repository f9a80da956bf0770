namespace Glimmerdale.Content.Jigsaw;

/// <summary>
/// Light from the top-left on a piece's outline: the slope of the blurred outline says which way each edge pixel
/// faces; faces towards the light are lightened, faces away darkened. Inside the piece the slope is zero, so the
/// picture is untouched there.
/// </summary>
internal static class PieceBevel
{
    private const float Highlight = 0.42f;
    private const float Shade = 0.45f;

    /// <summary>Fills <paramref name="light"/> with a lighting amount in -1..1 per pixel of a 0..1 coverage mask.</summary>
    public static void Lighting(float[] mask, int width, int height, int radius, float[] scratch, float[] blurred, float[] light)
    {
        BoxBlur(mask, blurred, scratch, width, height, radius);
        BoxBlur(blurred, blurred, scratch, width, height, radius);
        Array.Clear(light, 0, width * height);
        // A blurred unit step rises by about 1/(2r+1) per pixel; a central difference doubles it.
        var norm = (2 * radius + 1) / 2f / MathF.Sqrt(2f) * 0.9f;
        for (var y = 1; y < height - 1; y++)
        {
            var row = y * width;
            for (var x = 1; x < width - 1; x++)
            {
                var i = row + x;
                if (mask[i] <= 0) continue;
                var gx = blurred[i + 1] - blurred[i - 1];
                var gy = blurred[i + width] - blurred[i - width];
                light[i] = Math.Clamp((gx + gy) * norm, -1f, 1f);
            }
        }
    }

    /// <summary>Lightens or darkens one channel value by a lighting amount.</summary>
    public static byte Apply(byte value, float light)
        => light >= 0
            ? (byte)(value + (255 - value) * light * Highlight + 0.5f)
            : (byte)(value * (1 + light * Shade) + 0.5f);

    private static void BoxBlur(float[] source, float[] target, float[] scratch, int width, int height, int r)
    {
        var inv = 1f / (2 * r + 1);
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            float sum = 0;
            for (var x = -r; x <= r; x++) sum += source[row + Math.Clamp(x, 0, width - 1)];
            for (var x = 0; x < width; x++)
            {
                scratch[row + x] = sum * inv;
                sum += source[row + Math.Min(x + r + 1, width - 1)] - source[row + Math.Max(x - r, 0)];
            }
        }
        for (var x = 0; x < width; x++)
        {
            float sum = 0;
            for (var y = -r; y <= r; y++) sum += scratch[Math.Clamp(y, 0, height - 1) * width + x];
            for (var y = 0; y < height; y++)
            {
                target[y * width + x] = sum * inv;
                sum += scratch[Math.Min(y + r + 1, height - 1) * width + x] - scratch[Math.Max(y - r, 0) * width + x];
            }
        }
    }
}
