using System.Numerics;
using Engine.Core;

namespace Game.Traffic;

// Giving way at junctions: one approach at a time holds the crossing, so nobody meets head-on inside it.
public sealed partial class AIVehicle
{
    /// <summary>A claim stays on the crossing until the driver is this far (m) from its centre: clear of the square with its tail.</summary>
    public const float ClearRadius = 11f;
    /// <summary>
    /// The junction counts as reached this close (m) to its centre: a right turn then starts at the
    /// crossing's edge with room for the turning circle, and ends in its own lane.
    /// </summary>
    public const float JunctionReach = 12f;

    public WaysControl? claimedJunction;
    /// <summary>The stop node the claim was made from: the way the driver comes in by.</summary>
    public SceneObject? claimWay;

    /// <summary>
    /// At the stop node in front of a green junction: take the crossing unless a driver from another
    /// way holds it, in which case wait there (yield) until it has cleared.
    /// </summary>
    private void GiveWay(WaysControl? junction, bool green)
    {
        if (junction is null)
            return;
        if (!green)
        {
            Release();
            return;
        }
        if (Conflict(junction))
        {
            Release();
            AIBrake = true;
            yielding = true;
            currentFwdSpeed = -1f;
            return;
        }
        if (!ReferenceEquals(claimedJunction, junction))
        {
            Release();
            junction.claims.Add(this);
            claimedJunction = junction;
        }
        claimWay = currentNode;
    }

    private bool Conflict(WaysControl junction)
    {
        var claims = junction.claims;
        for (int i = claims.Count - 1; i >= 0; i--)
        {
            var c = claims[i];
            if (!c.Holds(junction))
            {
                claims.RemoveAt(i);
                if (ReferenceEquals(c.claimedJunction, junction))
                    c.claimedJunction = null;
                continue;
            }
            if (!ReferenceEquals(c, this) && !ReferenceEquals(c.claimWay, currentNode))
                return true;
        }
        return false;
    }

    /// <summary>Still on its way in (at its stop node or at the junction) or not yet clear of the crossing.</summary>
    private bool Holds(WaysControl junction)
    {
        if (GameObject.IsDestroying || vehicleStatus != VehicleStatus.AI || !ReferenceEquals(claimedJunction, junction))
            return false;
        if (ReferenceEquals(currentNode, claimWay) || ReferenceEquals(currentNode, junction.GameObject))
            return true;
        return Vector3.Distance(Transform.Position, junction.Transform.Position) < ClearRadius;
    }

    /// <summary>Gives the crossing back once clear of it (checked every frame).</summary>
    private void ReleaseWhenClear()
    {
        if (claimedJunction is { } j && !Holds(j))
            Release();
    }

    private void Release()
    {
        if (claimedJunction is { } j)
            j.claims.Remove(this);
        claimedJunction = null;
        claimWay = null;
    }

    /// <summary>The junction the node leads to in the direction of travel, if any.</summary>
    internal WaysControl? JunctionAhead(Node node)
        => (wayMove == WayMove.Left ? node.previousNode : node.nextNode)?.GetComponent<WaysControl>();

    /// <summary>
    /// Where to steer for: the target's point in the lane, <see cref="widthDistance"/> to the right
    /// of the road's centre line for the direction of travel there (the offset measured across the
    /// road, not across the car, so a turning car keeps its lane).
    /// </summary>
    internal Vector3 LanePoint(SceneObject target)
    {
        var at = target.Transform.Position;
        Vector3 along;
        if (target.GetComponent<Node>() is { } n)
        {
            var ahead = wayMove == WayMove.Left ? n.previousNode : n.nextNode;
            var behind = wayMove == WayMove.Left ? n.nextNode : n.previousNode;
            along = ahead is not null ? ahead.Transform.Position - at : behind is not null ? at - behind.Transform.Position : Transform.Forward;
        }
        else
            along = currentNode is not null && !ReferenceEquals(currentNode, target) ? at - currentNode.Transform.Position : Transform.Forward;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f)
            return at;
        var right = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(along));
        return at + right * widthDistance;
    }
}
