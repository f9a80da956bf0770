/*
 * Writes a TemplateNode tree as UTF-8 JSON in a form TemplateReader understands. Write sets up the
 * buffer and Node calls itself for each child, with Pair and Color formatting vectors and tints. A
 * member is left out only where the reader would fill in the same value, so a changed default must
 * be changed on both sides.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glimmerdale.Bundles;

namespace Glimmerdale.Content.Bundles;

/// <summary>Writes a template node tree as the compact JSON the bundle reader parses; defaults are left out.</summary>
public static class TemplateJson
{
    public static byte[] Write(TemplateNode root)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is copied, since that flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer))
            Node(w, root);
        return buffer.ToArray();
    }

    private static void Node(Utf8JsonWriter w, TemplateNode n)
    {
        w.WriteStartObject();
        w.WriteString("name", n.Name);
        if (!n.Active) w.WriteBoolean("active", false);
        if (n.Position != Vector2.Zero) Pair(w, "position", n.Position);
        if (n.Rotation != 0) w.WriteNumber("rotation", n.Rotation);
        if (n.Scale != Vector2.One) Pair(w, "scale", n.Scale);
        if (n.Picture is { } p)
        {
            w.WriteStartObject("picture");
            w.WriteString("asset", p.Asset);
            if (p.Region is { } r)
            {
                w.WriteStartArray("region");
                w.WriteNumberValue(r.X);
                w.WriteNumberValue(r.Y);
                w.WriteNumberValue(r.Width);
                w.WriteNumberValue(r.Height);
                w.WriteEndArray();
            }
            // Written even when it equals the pixel size, because the reader's default depends on
            // the picture's dimensions, which are not known here.
            Pair(w, "size", p.Size);
            Pair(w, "pivot", p.Pivot);
            if (p.Color != Vector4.One) w.WriteString("color", Color(p.Color));
            w.WriteEndObject();
        }
        if (n.Hit is not null) w.WriteString("hit", n.Hit);
        if (n.Tags.Count > 0)
        {
            w.WriteStartArray("tags");
            foreach (var t in n.Tags) w.WriteStringValue(t);
            w.WriteEndArray();
        }
        if (n.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in n.Children) Node(w, c);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void Pair(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }

    public static string Color(Vector4 c)
    {
        // Clamping keeps each channel to two hex digits: 2.0 gives 510, cut to FF, while 0.5 gives
        // 127.5, rounded to 128, or 80. Colours that came from ParseColor return to the same
        // bytes.
        static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.X):X2}{B(c.Y):X2}{B(c.Z):X2}{B(c.W):X2}");
    }
}
