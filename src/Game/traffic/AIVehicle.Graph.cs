using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Game.Traffic;

// Node progress, the junction choice, signal stops and the lane offset.
public sealed partial class AIVehicle
{
    /// <summary>Most draws for a way before a junction that offers none but the one we came from holds the car.</summary>
    public const int MaxWayDraws = 32;

    public void AIControl()
    {
        var from = raycastPoint ?? Transform;
        if (nextNode is not null && !nextNode.IsDestroyed
            && Vector3.Distance(from.Position, nextNode.Transform.Position) < ReachDistance(nextNode)
            && !ReferenceEquals(currentNode, nextNode))
            currentNode = nextNode;
        if (currentNode is null || currentNode.IsDestroyed)
            return;

        if (PartsOf(currentNode).Ways is { } junction)
        {
            if (!waysActive)
            {
                nextNode = RandomWay(nextNode, junction.ways);
                waysActive = true;
            }
            return;
        }

        nodeComponenet = PartsOf(currentNode).Node;
        if (nodeComponenet is null)
            return;
        widthDistanceRefrash(nodeComponenet);

        bool facesSignal = FacesSignal(nodeComponenet);
        bool green = nodeComponenet.trafficMode == TrafficMode.Go;
        // Behind a car that already stands at the line the queue decides where to stop, not the signal.
        if (facesSignal && !green && !queued)
        {
            AIBrake = true;
            trafficStop = true;
            currentFwdSpeed = -1f;
        }
        if (facesSignal || green)
            GiveWay(JunctionAhead(nodeComponenet), green);

        if (wayMove == WayMove.Left)
        {
            lastNode = currentNode;
            nextNode = nodeComponenet.previousNode;
        }
        else if (wayMove == WayMove.Right)
        {
            lastNode = currentNode;
            nextNode = nodeComponenet.nextNode;
        }
        waysActive = false;
    }

    /// <summary>The node's signal is the one this driver's direction of travel stops at.</summary>
    internal bool FacesSignal(Node node)
        => (node.nodeState == RoadTexts.NextPoint && myStatue == RoadTexts.PreviousPoint)
            || (node.nodeState == RoadTexts.PreviousPoint && myStatue == RoadTexts.NextPoint);

    /// <summary>A junction is reached at its own distance, which leaves a turn room inside the crossing.</summary>
    internal float ReachDistance(SceneObject target)
        => PartsOf(target).Ways is not null ? JunctionReach : nextNodeDistance;

    // The road components of the last two graph objects asked about (the node it is at and the one
    // it heads for), looked up when they change rather than several times every step.
    private SceneObject? partsOfA, partsOfB;
    private (Node? Node, WaysControl? Ways) partsA, partsB;

    /// <summary>The road node and the junction on a graph object, either or both absent.</summary>
    internal (Node? Node, WaysControl? Ways) PartsOf(SceneObject o)
    {
        if (ReferenceEquals(o, partsOfA))
            return partsA;
        if (ReferenceEquals(o, partsOfB))
            return partsB;
        partsOfB = partsOfA;
        partsB = partsA;
        partsOfA = o;
        partsA = (o.GetComponent<Node>(), o.GetComponent<WaysControl>());
        return partsA;
    }

    /// <summary>Draws a way of the junction at <see cref="currentNode"/> other than the one we came from.</summary>
    public SceneObject? RandomWay(SceneObject? node, int maxWays)
    {
        var result = node;
        var junction = currentNode?.GetComponent<WaysControl>();
        if (!wayActive && junction is not null)
        {
            if (maxWays == 1)
            {
                wayActive = true;
                randomWays = 1;
            }
            else if (maxWays < 1)
                Log.Warning($"Junction \"{junction.Name}\" has no ways; the car waits there");
            else
            {
                for (int draw = 0; draw < MaxWayDraws && !wayActive; draw++)
                {
                    int k = random.Range(1, maxWays + 1);
                    randomWays = k;
                    if (k > 4 || junction.Way(k) is not { } way || ReferenceEquals(way, lastNode))
                        continue;
                    oneWay = junction.WayModeOf(k) == 0;
                    var wayNode = way.GetComponent<Node>();
                    wayMove = LeavesFromFirstNode(way, wayNode, junction) ? WayMove.Right : WayMove.Left;
                    myStatue = wayNode?.nodeState;
                    wayActive = true;
                    result = way;
                }
                if (!wayActive)
                    Log.Warning($"Junction \"{junction.Name}\" offers no way but the one the car came from; it waits there");
            }
        }
        maxWidthDistance -= 0.1f;
        wayActive = false;
        if (lastNode?.GetComponent<Node>() is { } last)
            widthDistanceRefrash(last);
        return result;
    }

    /// <summary>A way node named 1 is the first of its path; a name that is no number is judged by its link back to the junction.</summary>
    private static bool LeavesFromFirstNode(SceneObject way, Node? node, WaysControl junction)
    {
        if (int.TryParse(way.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            return index < 2;
        return node is not null && ReferenceEquals(node.previousNode, junction.GameObject);
    }

    /// <summary>Draws the lateral offset when a node of another width is reached: right of the centre on two-way roads, anywhere on one-way roads.</summary>
    public void widthDistanceRefrash(Node? node)
    {
        if (node is null)
            return;
        float w = node.widthDistance;
        if (!oneWay)
        {
            minWidthDistance = 3f;
            if (maxWidthDistance == w)
                return;
            maxWidthDistance = Math.Clamp(w, 3f, 20f);
            widthDistance = random.Range(3f, maxWidthDistance);
        }
        else
        {
            if (maxWidthDistance == w)
                return;
            maxWidthDistance = w;
            widthDistance = random.Range(-w, w);
        }
    }
}
