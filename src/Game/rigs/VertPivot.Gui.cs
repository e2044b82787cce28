/*
 * Draws the rig's limits, thresholds and speeds as sliders that write straight into the fields
 * Tick works with, so a change shows at the next Tick. Each row is one index shared by Labels,
 * Ranges and the switch in Field, so all three must keep the same order.
 */
using Engine.UI;

namespace Game.Rigs;

// The tuning panel: six sliders down the left and a button over to the orbit rig's scene.
public sealed partial class VertPivot
{
    public const string SphereOrbitScene = "SetUpSphereOrbit";

    private static readonly string[] Labels =
        ["Camera Top Limit", "Camera Bot Limit", "Top Rotation Threshold", "Bot Rotation Threshold", "Camera Movement Speed", "Camera Rotation Speed"];
    /// <summary>
    /// From may lie above To: the bottom limit runs from 0 down to -100.
    /// </summary>
    private static readonly (float From, float To)[] Ranges = [(50f, 150f), (0f, -100f), (25f, 75f), (-25f, 25f), (0f, 2f), (0f, 2f)];

    protected override void OnGui()
    {
        if (!showGUI)
            return;
        var gui = Runtime.Gui;
        for (int k = 0; k < Labels.Length; k++)
        {
            gui.Label(new Rect(25, 25 + 25 * k, 150, 50), Labels[k]);
            ref float field = ref Field(k);
            field = gui.HorizontalSlider(new Rect(250, 30 + 25 * k, 100, 20), field, Ranges[k].From, Ranges[k].To);
            gui.Label(new Rect(200, 25 + 25 * k, 50, 50), field.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (gui.Button(new Rect(gui.ScreenWidth - 100, 25, 75, 50), "Sphere\nOrbit"))
            Runtime.Scenes.LoadScene(SphereOrbitScene);
    }

    /// <summary>
    /// Returns a reference so that the slider's result lands in the rig's own field; index 5 or
    /// above falls to rotationSpeed.
    /// </summary>
    private ref float Field(int k)
    {
        switch (k)
        {
            case 0: return ref cameraTopLimit;
            case 1: return ref cameraBottomLimit;
            case 2: return ref thresholdTop;
            case 3: return ref thresholdBottom;
            case 4: return ref moveSpeed;
            default: return ref rotationSpeed;
        }
    }
}
