using Engine.Core;
using Game.Frontend;

namespace Game.Control;

/// <summary>
/// Pays the stunt points the player's vehicle earned in a level into the saved points balance when
/// the level ends (back to the menu, a restart or quitting), so the shop has something to spend.
/// </summary>
public sealed class ScoreBank : Component
{
    public VehicleMenu? menu;

    /// <summary>Points paid in by this level so far; a level pays once.</summary>
    public int paid;

    protected override void OnDestroyed() => PayIn();

    /// <summary>
    /// The whole points a stunt score is worth: rounded down, as banked. The HUD shows this figure
    /// too, so what the player sees is what the menu pays.
    /// </summary>
    public static int Points(float score)
    {
        if (!float.IsFinite(score) || score < 1f)
            return 0;
        return (int)MathF.Min(MathF.Floor(score), int.MaxValue);
    }

    public void PayIn()
    {
        if (paid > 0 || menu?.stunter is not { } stunter)
            return;
        float earned = stunter.score;
        if (!float.IsFinite(earned) || earned < 1f)
            return;
        paid = Points(earned);
        var prefs = Runtime.Prefs;
        long balance = (long)Math.Max(0, prefs.ReadInt(PrefKeys.GameScore, PrefKeys.GameScoreMissing, Log)) + paid;
        int stored = (int)Math.Clamp(balance, 0L, int.MaxValue);
        prefs.SetInt(PrefKeys.GameScore, stored);
        Log.Info($"Level score {paid} paid in; balance {stored}");
    }
}
