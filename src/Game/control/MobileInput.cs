using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Routines;

namespace Game.Control;

/// <summary>
/// The level's on-screen driving controls: the buttons write their values here, and the mode
/// button switches the HUD between the button layout and the tilt layout.
/// </summary>
public sealed class MobileInput : Component
{
    /// <summary>Delay before the start-up switch into button mode.</summary>
    public const float StartSwitchDelay = 0.1f;

    public ScreenOrientation screenRot = ScreenOrientation.LandscapeLeft;
    public float accel;
    public float brake;
    public float steer;
    public float ebrake;
    public bool boost;
    public SceneObject? left;
    public SceneObject? right;
    public SceneObject? controlsUI;
    public SceneObject? acclerometerUI;

    public void SetAccel(float f) => accel = Mathx.Clamp01(Finite(f));
    public void SetBrake(float f) => brake = Mathx.Clamp01(Finite(f));
    public void SetSteer(float f) => steer = Mathx.Clamp(Finite(f), -1f, 1f);
    public void SetEbrake(float f) => ebrake = Mathx.Clamp01(Finite(f));
    public void SetBoost(bool b) => boost = b;

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    protected override void OnStart()
    {
        var screen = Runtime.Input.Screen;
        var r = screenRot;
        screen.AutorotateToPortrait = r is ScreenOrientation.Portrait or ScreenOrientation.AutoRotation;
        screen.AutorotateToPortraitUpsideDown = r is ScreenOrientation.PortraitUpsideDown or ScreenOrientation.AutoRotation;
        screen.AutorotateToLandscapeRight = r is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight or ScreenOrientation.AutoRotation;
        screen.AutorotateToLandscapeLeft = r is ScreenOrientation.LandscapeLeft or ScreenOrientation.AutoRotation;
        screen.Orientation = r;
        StartRoutine(toggel());
    }

    /// <summary>Switches once, shortly after start: the vehicle has set tilt mode by then, so every level opens in button mode.</summary>
    public IEnumerator toggel()
    {
        yield return Wait.Seconds(StartSwitchDelay);
        toggleControls();
    }

    /// <summary>Flips the control mode and shows exactly one of the two layouts.</summary>
    public void toggleControls()
    {
        if (MobileInputGet.useAccelerometer)
        {
            acclerometerUI?.SetActive(false);
            left?.SetActive(true);
            right?.SetActive(true);
            controlsUI?.SetActive(true);
            MobileInputGet.useAccelerometer = false;
        }
        else
        {
            left?.SetActive(false);
            right?.SetActive(false);
            controlsUI?.SetActive(false);
            acclerometerUI?.SetActive(true);
            MobileInputGet.useAccelerometer = true;
        }
    }
}
