using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// A line through points in the object's local units (relative to its position, scaled with it), drawn as
/// joined segments of <see cref="Width"/> with round joins. With a <see cref="Fill"/> colour, the area
/// between the line and the level <see cref="FillToY"/> is filled first, as triangles.
/// </summary>
public sealed class Polyline
{
    public List<Vector2> Points { get; set; } = new();
    /// <summary>Line width in local units (scaled with the object's vertical scale).</summary>
    public float Width { get; set; } = 4f;
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba? Fill { get; set; }
    public float FillToY { get; set; }

    public Polyline Clone()
    {
        var copy = (Polyline)MemberwiseClone();
        copy.Points = new List<Vector2>(Points);
        return copy;
    }
}
