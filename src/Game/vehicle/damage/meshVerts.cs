using System.Numerics;

namespace Game.Vehicle.Damage;

/// <summary>The working and pristine vertex positions (mesh-local) of one mesh that dents.</summary>
public sealed class meshVerts
{
    /// <summary>Working positions, moved by hits.</summary>
    public Vector3[] verts;
    /// <summary>Positions as built, restored by a repair.</summary>
    public Vector3[] initialVerts;

    /// <summary>
    /// Dents moved in the <paramref name="working"/> array itself (a mesh's own copy), restored from
    /// <paramref name="pristine"/>, which nothing writes to (the shared mesh it was copied from):
    /// no copies of a car's vertices beyond the mesh's own.
    /// </summary>
    public meshVerts(Vector3[] working, Vector3[] pristine)
    {
        verts = working;
        initialVerts = pristine;
    }
}
