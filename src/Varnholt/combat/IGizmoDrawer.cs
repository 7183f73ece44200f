using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>Debug drawing of the combat pieces (ranges, strike points); a front end that shows debug shapes implements it.</summary>
public interface IGizmoDrawer
{
    void WireSphere(Vector3 center, float radius, Color color);

    void Sphere(Vector3 center, float radius, Color color);

    void Line(Vector3 from, Vector3 to, Color color);
}
