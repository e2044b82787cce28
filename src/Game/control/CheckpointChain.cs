using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Game.Control;

/// <summary>
/// Checkpoints to drive through in order: only the next one shows; the last one finishes the level.
/// </summary>
public sealed class CheckpointChain : Component
{
    public LevelResult? result;
    public Text? goalText;
    /// <summary>The gates in order; each carries a <see cref="CheckpointGate"/> on its trigger.</summary>
    public SceneObject?[] gates = [];
    public const string Label = "CHECKPOINT";

    /// <summary>Index of the gate to reach next; the gate count once all are through.</summary>
    public int next;

    private readonly GoalText shown = new();

    protected override void OnStart() => ShowNext();

    protected override void Tick()
    {
        if (result is not null && !result.finished)
            shown.Show(goalText, Label, Math.Min(next + 1, gates.Length), gates.Length, result.Elapsed);
    }

    /// <summary>A gate reports the player's vehicle: counts only when it is the next one.</summary>
    public void Reached(int index, Collider other)
    {
        if (index != next || result?.menu?.newVehicle is not { IsDestroyed: false } player || other.AttachedRigidbody?.GameObject != player)
            return;
        next++;
        ShowNext();
        if (next >= gates.Length)
            result.Finish(result.Elapsed);
    }

    private void ShowNext()
    {
        for (int i = 0; i < gates.Length; i++)
            gates[i]?.SetActive(i == next);
    }
}

/// <summary>One checkpoint's trigger, passing the player's crossing to its chain.</summary>
public sealed class CheckpointGate : Component
{
    public CheckpointChain? chain;
    public int index;

    protected override void OnTriggerBegin(Collider other) => chain?.Reached(index, other);
}
