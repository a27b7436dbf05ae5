/*
 * Lists the mesh choices of a MeshRenderer; Custom goes with its meshData.
 */
namespace Railhorn.Engine.World;

public enum PrimitiveMesh { None, Cube, Sphere, Cylinder, Cone, Plane, Custom }
