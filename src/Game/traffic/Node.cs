/*
 * Stores a road point's links, width and traffic mode in public fields, and on creation derives
 * the point's state text from the kind of object its next link leads to.
 */
using System.Numerics;
using Engine.Core;

namespace Game.Traffic;

/// <summary>One point on a road's centre line, linked to its neighbours, carrying the signal state its junction sets.</summary>
public sealed class Node : Component
{
    public SceneObject? previousNode;
    public SceneObject? nextNode;
    public float widthDistance = 5f;
    public Vector4 nodeColor = new(0f, 1f, 0f, 1f);
    public TrafficMode trafficMode = TrafficMode.Go;
    public string? nodeState;
    public string mode = RoadTexts.OneWay;
    public string? parentPath;
    public bool firistNode;
    public bool lastNode;
    public bool trafficNode;

    protected override void OnCreate()
    {
        // Both links must be assigned before creation: without a previous one the method stops
        // here, and nodeState keeps its earlier value even if nextNode is set.
        if (previousNode is null)
        {
            Log.Error("previousNode is missing on : " + parentPath + " Node " + Name);
            return;
        }
        // A next object carrying a WaysControl gives NextPoint, and one without it gives
        // PreviousPoint.
        if (nextNode is not null)
            nodeState = nextNode.GetComponent<WaysControl>() is not null ? RoadTexts.NextPoint : RoadTexts.PreviousPoint;
        else
            Log.Error("NextNode is missing on : " + parentPath + " Node " + Name);
    }
}
