using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Game.Traffic;

/// <summary>An ordered run of nodes, the path object's children; its first node's mode becomes the whole path's.</summary>
public sealed class VehiclePath : Component
{
    public Vector4 pathColor = new(1f, 0.5f, 0f, 1f);
    public Node? nodeComponent;
    public SceneObject? firstNode;

    protected override void OnStart()
    {
        var children = Transform.Children;
        if (children.Count == 0)
            return;
        firstNode = children[0].GameObject;
        var mode = firstNode.GetComponent<Node>()?.mode ?? RoadTexts.OneWay;
        for (int i = 0; i < children.Count; i++)
        {
            nodeComponent = children[i].GameObject.GetComponent<Node>();
            if (nodeComponent is not null)
                nodeComponent.mode = mode;
        }
    }

    /// <summary>
    /// The authoring pass: numbers the children 1..N, gives each a node, links neighbours (the
    /// ends keep the links they were given) and copies the path's name and colour onto them.
    /// </summary>
    public void Author()
    {
        var children = Transform.Children;
        int count = children.Count;
        for (int c = 1; c <= count; c++)
        {
            var child = children[c - 1].GameObject;
            var node = child.GetComponent<Node>() ?? child.AddComponent<Node>();
            node.firistNode = c == 1;
            node.lastNode = c == count && c != 1;
            node.nodeColor = pathColor;
            node.parentPath = Name;
            string name = c.ToString(CultureInfo.InvariantCulture);
            if (child.Name != name)
                child.Name = name;
        }
        for (int c = 1; c <= count; c++)
        {
            var node = children[c - 1].GameObject.GetComponent<Node>()!;
            if (c > 1)
                node.previousNode = children[c - 2].GameObject;
            if (c < count)
                node.nextNode = children[c].GameObject;
        }
    }
}
