using System.Numerics;

namespace Vallorin.Engine.EventSystems;

/// <summary>One ray-cast hit: the object, the ray caster that found it, and its place in draw order (larger depth is on top).</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    public int depth;
    public int sortingOrder;
    public int index;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => module != null && gameObject != null;
}
