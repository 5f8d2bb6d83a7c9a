namespace CubeTug.Engine.Rendering;

/// <summary>The primitive meshes a renderer can draw (unit sized, centred on the object).</summary>
public enum MeshKind { Box, Sphere, Cylinder, Plane, Capsule, Cone, Torus }
