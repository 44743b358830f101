namespace Farm.Platform;

/// <summary>
/// The primitive shapes models are composed of. Every shape is centred on its origin and one unit across:
/// boxes, spheres, cylinders and cones fill the unit cube; a capsule is one unit wide and two tall;
/// planes and rings lie flat in XZ facing up; quads stand in XY.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Quad,
    Torus,
    Ring,
    Custom,
}
