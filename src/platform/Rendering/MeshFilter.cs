namespace TarvelHero.Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _ownsMesh = false; }
    }

    /// <summary>This object's own mesh: a copy of the shared one made on first access, safe to edit.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null) return null;
            if (!_ownsMesh)
            {
                _mesh = _mesh.Clone();
                _ownsMesh = true;
            }
            return _mesh;
        }
        set { _mesh = value; _ownsMesh = true; }
    }
}
