using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Game.Control;

/// <summary>A timed run: the clock runs from the start, and the player's vehicle crossing this trigger finishes the level.</summary>
public sealed class FinishLine : Component
{
    public LevelResult? result;
    public Text? goalText;
    public const string Label = "TO THE FINISH";

    private readonly GoalText shown = new();

    protected override void Tick()
    {
        if (result is not null && !result.finished)
            shown.Show(goalText, Label, int.MinValue, -1, result.Elapsed);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (result?.menu?.newVehicle is not { IsDestroyed: false } player || other.AttachedRigidbody?.GameObject != player)
            return;
        result.Finish(result.Elapsed);
    }
}
