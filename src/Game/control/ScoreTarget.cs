using Engine.Core;
using Engine.UI;

namespace Game.Control;

/// <summary>A stunt-score target: the level is done the moment the player's stunt score reaches it.</summary>
public sealed class ScoreTarget : Component
{
    public LevelResult? result;
    public Text? goalText;
    public float target = 2000f;
    public const string Label = "STUNT POINTS";

    private readonly GoalText shown = new();

    protected override void Tick()
    {
        if (result is null || result.finished || result.menu?.stunter is not { } stunts)
            return;
        int points = ScoreBank.Points(stunts.score);
        shown.Show(goalText, Label, points, ScoreBank.Points(target), result.Elapsed);
        if (stunts.score >= target)
            result.Finish(result.Elapsed);
    }
}
