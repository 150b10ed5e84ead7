/*
 * Turns decimal text into exact fixed-point numbers, vectors and shapes, so that the physics tests
 * state inputs without a floating-point step; vector components left out are zero.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Physics;

internal static class Geometry
{
    public static Fixed F(string text) => Fixed.Parse(text);

    public static FixedVector3 V(string x, string y = "0", string z = "0") => new(F(x), F(y), F(z));

    public static Shape3D Sphere(string radius) => Shape3D.CreateSphere(F(radius));

    public static Shape3D Box(string x, string y, string z) => Shape3D.CreateBox(V(x, y, z));

    public static Shape3D Capsule(string radius, string height) => Shape3D.CreateCapsule(F(radius), F(height));
}
