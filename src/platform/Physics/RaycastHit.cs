namespace TarvelHero.Platform;

/// <summary>What a ray cast found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit collider's body when it has one, else the collider's own.</summary>
    public readonly Transform transform
    {
        get
        {
            var rb = rigidbody;
            return rb is not null ? rb.transform : collider.transform;
        }
    }
}
