namespace Orvalen.Engine;

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private Mesh? _own;

    public Mesh? SharedMesh
    {
        get => _own ?? _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This object's own mesh, copied from the shared one on first access (UV edits stay local).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_own is null && _shared is not null) _own = _shared.Copy();
            return _own;
        }
        set
        {
            _own = value;
            _shared = value;
        }
    }
}
