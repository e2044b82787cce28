using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using Game.Vehicle.Chassis;

namespace Game.Garage;

public sealed partial class Manager
{
    /// <summary>Metres of spring travel a wheel-raise adds or takes away.</summary>
    public const float RaiseTravel = 0.8f;
    /// <summary>Travel at or below this counts as lowered.</summary>
    public const float LoweredTravel = 0.2f;
    public const float PanelFadeSeconds = 1f;
    public const int LoadingSceneIndex = 1;
    public const int Level1Scene = 2, Level2Scene = 3, Level3Scene = 4;
    public const int Level3GameTypeBase = 10, Level4GameTypeBase = 14;

    public static readonly Vector4 OpenPanelOutline = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 ClosedPanelOutline = Vector4.One;

    private readonly List<Suspension> wheels = new();

    public void toggleColorChassis() => TogglePanels(colorRimsCanvasGroup, colorWheels, colorWheelsText, colorChassisCanvasGroup, colorChassis, colorChassisText);

    public void toggleColorWheels() => TogglePanels(colorChassisCanvasGroup, colorChassis, colorChassisText, colorRimsCanvasGroup, colorWheels, colorWheelsText);

    // The other panel closes first; the chosen one then flips, its label outline marking it open.
    private void TogglePanels(CanvasGroup? otherGroup, SceneObject? other, Text? otherText, CanvasGroup? group, SceneObject? panel, Text? text)
    {
        if (otherGroup is not null && other is not null && otherGroup.Alpha > 0f)
        {
            SetOutline(otherText, ClosedPanelOutline);
            Fade.Out(other, PanelFadeSeconds);
        }
        if (group is null || panel is null)
            return;
        if (group.Alpha > 0f)
        {
            SetOutline(text, ClosedPanelOutline);
            Fade.Out(panel, PanelFadeSeconds);
        }
        else
        {
            SetOutline(text, OpenPanelOutline);
            Fade.In(panel, PanelFadeSeconds);
        }
    }

    private static void SetOutline(Text? text, Vector4 color)
    {
        if (text?.GetComponent<Outline>() is { } outline)
            outline.EffectColor = color;
    }

    // Where the level list is going, not where a running fade has it now: a click during a fade
    // turns it round, so clicks at any speed leave the list as the last one asked.
    private bool levelsOpen;

    public void StartGG()
    {
        if (levels is null)
            return;
        levels.SetActive(!levels.ActiveSelf);
        levelsOpen = levels.ActiveSelf;
    }

    public void chooseGameType(int type)
    {
        gameTypeChoosed = type;
        if (levels is null)
            return;
        levelsOpen = !levelsOpen;
        if (levelsOpen)
            Fade.In(levels, PanelFadeSeconds);
        else
            Fade.Out(levels, PanelFadeSeconds);
    }

    public void toggleDoors() => CloseDoorC.open = !CloseDoorC.open;

    public void toggleUpFrontWheels() => RaiseAxle("FL", "FR");

    public void toggleUpBackWheels() => RaiseAxle("RL", "RR");

    // The left wheel decides; a missing partner is left alone.
    private void RaiseAxle(string deciding, string partner)
    {
        if (activeObject is null)
            return;
        activeObject.GetComponentsInChildren(wheels);
        Suspension? left = null, right = null;
        foreach (var w in wheels)
        {
            if (w.Name.Contains(deciding, StringComparison.Ordinal))
                left = w;
            if (w.Name.Contains(partner, StringComparison.Ordinal))
                right = w;
        }
        wheels.Clear();
        float change = left is not null && right is not null && left.suspensionDistance <= LoweredTravel ? RaiseTravel : -RaiseTravel;
        if (left is not null)
            left.suspensionDistance += change;
        if (right is not null)
            right.suspensionDistance += change;
    }

    private bool HasRaisableAxle(SceneObject vehicle)
    {
        vehicle.GetComponentsInChildren(wheels, includeInactive: true);
        bool any = false;
        foreach (var w in wheels)
            any |= w.Name.Contains("FL", StringComparison.Ordinal) || w.Name.Contains("RL", StringComparison.Ordinal);
        wheels.Clear();
        return any;
    }

    public void Level1() => Enter(Level1Scene, null);

    public void Level2() => Enter(Level2Scene, null);

    public void Level3() => Enter(Level3Scene, gameTypeChoosed + Level3GameTypeBase);

    /// <summary>
    /// Goes through the no-ad step to its own slot, as the third entry does. Leaving the interstitial's
    /// index as an earlier entry left it sent a fresh run back to the garage and a later one to that
    /// entry's level.
    /// </summary>
    public void Level4() => Enter(Level3Scene, gameTypeChoosed + Level4GameTypeBase);

    private void Enter(int? interstitialTarget, int? noAdTarget)
    {
        if (noAdTarget is { } next)
            LoadLevel.levelIndex = next;
        if (interstitialTarget is { } target)
            ShowIntersitial.levelIndex = target;
        Prefs.SetInt(PrefKeys.CurrentVehicle, activeObjectIdx);
        Runtime.Scenes.LoadSceneAsync(LoadingSceneIndex);
    }
}
