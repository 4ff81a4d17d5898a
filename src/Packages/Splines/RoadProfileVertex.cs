namespace Splines;

/// <summary>One vertex of a road's cross-section, in the section's plane: x to the right of the path, y up from it.</summary>
internal struct RoadProfileVertex
{
    public Vec2 position;

    /// <summary>Unit outward normal in the section's plane.</summary>
    public Vec2 normal;

    /// <summary>Texture coordinate across the road, 0 at the start of the outline to 1 at its end.</summary>
    public float u;

    /// <summary>True on the raised edges, the outer walls and the underside; false on the riding surface and the inner slopes.</summary>
    public bool edge;
}
