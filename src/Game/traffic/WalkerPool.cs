using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// Pedestrians taken away far from the player, kept switched off and given back to the spawner as
/// its next pedestrians: one of the look it drew if one waits, else any, since a stranger in
/// another shirt 200 m off is as good. A new one costs its whole build (some 40 KB and a stall
/// every couple of seconds in a busy city); one taken from here is set down and switched on, so
/// the city builds no more walkers than it holds at once.
/// </summary>
public sealed class WalkerPool
{
    private readonly List<(Template Template, SceneObject Walker)> parked = new();

    public int Count => parked.Count;

    /// <summary>Keeps the walker switched off until <see cref="Take"/> asks for its template.</summary>
    public void Park(SceneObject walker, Template template)
    {
        walker.SetActive(false);
        parked.Add((template, walker));
    }

    /// <summary>A parked walker, of the template if one is, set down at the point and switched on; none if none is parked.</summary>
    public SceneObject? Take(Template template, Vector3 point, Quaternion rotation)
    {
        // Gone with a scene change or destroyed by something else meanwhile.
        parked.RemoveAll(static p => p.Walker.IsDestroyed);
        if (parked.Count == 0)
            return null;
        int pick = 0;
        for (int i = 0; i < parked.Count; i++)
            if (ReferenceEquals(parked[i].Template, template))
            {
                pick = i;
                break;
            }
        var walker = parked[pick].Walker;
        parked.RemoveAt(pick);
        walker.Transform.SetPositionAndRotation(point, rotation);
        walker.SetActive(true);
        if (walker.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        return walker;
    }
}
