/*
 * Polls the node's trafficMode each frame and switches the lamp objects to match; the Node is
 * looked up once at start, so assigning another currentNode later moves the distance check but not
 * the mode shown.
 */
using System.Numerics;
using Engine.Core;

namespace Game.Traffic;

/// <summary>A signal head: shows its node's state with one of three lamps while the player is within 200 m, dark beyond.</summary>
public sealed class TrafficLight : Component
{
    public const float ShowDistance = 200f;

    public SceneObject? currentNode;
    public SceneObject? redLight, yellowLight, greenLight;
    public Node? nodeComponent;

    protected override void OnStart() => nodeComponent = currentNode?.GetComponent<Node>();

    protected override void Tick()
    {
        if (nodeComponent is null || currentNode is null)
            return;
        var player = AIContoller.manager?.player;
        // With no manager or player, near is false and all three lamps go dark.
        bool near = player is not null && Vector3.Distance(player.Transform.Position, currentNode.Transform.Position) <= ShowDistance;
        var mode = nodeComponent.trafficMode;
        Show(redLight, near && mode == TrafficMode.Stop);
        Show(yellowLight, near && mode == TrafficMode.Wait);
        Show(greenLight, near && mode == TrafficMode.Go);
    }

    internal static void Show(SceneObject? lamp, bool on)
    {
        // Called every frame, so SetActive runs only on a change.
        if (lamp is not null && lamp.ActiveSelf != on)
            lamp.SetActive(on);
    }
}
