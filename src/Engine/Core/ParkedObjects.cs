using System.Numerics;
using Engine.Physics;

namespace Engine.Core;

/// <summary>
/// Objects kept switched off by the template they were built from, to be set down and switched on
/// again instead of built anew: a build costs its whole object tree (tens of KB and a stall), a
/// parked object a pose and a switch.
/// </summary>
public sealed class ParkedObjects
{
    private readonly List<(Template Template, SceneObject Object)> parked = new();

    public int Count => parked.Count;

    /// <summary>Switches the object off and keeps it until <see cref="Take"/> asks for its template.</summary>
    public void Park(SceneObject obj, Template template)
    {
        obj.SetActive(false);
        parked.Add((template, obj));
    }

    /// <summary>
    /// Starts the active object's components and builds its bodies now, then parks it: switched on
    /// later it only wakes, building neither what its start-up makes (parts, colliders, materials)
    /// nor its bodies' shapes, which its colliders keep.
    /// </summary>
    public void Ready(SceneObject obj, Template template)
    {
        if (obj.ActiveInHierarchy)
        {
            obj.Runtime.Scene.StartNow(obj);
            obj.Runtime.Physics.EnsureSynced();
        }
        Park(obj, template);
    }

    /// <summary>
    /// A parked object of the template (with <paramref name="anyTemplate"/>, any parked object when
    /// none of it waits), set down at the pose, switched on and at rest; none if none fits.
    /// </summary>
    public SceneObject? Take(Template template, Vector3 point, Quaternion rotation, bool anyTemplate)
    {
        // Gone with a scene change or destroyed by something else meanwhile.
        parked.RemoveAll(static p => p.Object.IsDestroyed);
        int pick = -1;
        for (int i = 0; i < parked.Count; i++)
            if (ReferenceEquals(parked[i].Template, template))
            {
                pick = i;
                break;
            }
        if (pick < 0)
        {
            if (!anyTemplate || parked.Count == 0)
                return null;
            pick = 0;
        }
        var obj = parked[pick].Object;
        parked.RemoveAt(pick);
        obj.Transform.SetPositionAndRotation(point, rotation);
        obj.SetActive(true);
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        return obj;
    }
}
