namespace Orvalen.Engine;

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private Mesh? own;

    public Mesh? SharedMesh
    {
        get => own ?? shared;
        set
        {
            shared = value;
            own = null;
        }
    }

    /// <summary>This object's own mesh, copied from the shared one on first access (UV edits stay local).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (own is null && shared is not null) own = shared.Copy();
            return own;
        }
        set
        {
            own = value;
            shared = value;
        }
    }
}
