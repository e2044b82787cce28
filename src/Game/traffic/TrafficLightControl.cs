using Engine.Core;

namespace Game.Traffic;

/// <summary>One box of a stand-alone signal set.</summary>
public sealed class lightBox
{
    public SceneObject? redLight, yellowLight, greenLight;
}

/// <summary>
/// A decorative two-direction signal set on its own timer: x green, both yellow, z green, both
/// yellow, and round again. It does not touch the road graph.
/// </summary>
public sealed class TrafficLightControl : Component
{
    public lightBox[] xAxis = [];
    public lightBox[] zAxis = [];
    public float lightTime = 10f;
    public float transitionTime = 3f;
    public int i;

    private float left;

    protected override void OnStart()
    {
        i = 0;
        Enter();
    }

    protected override void Tick()
    {
        left -= Time.DeltaTime;
        // A step shorter than a frame still shows for that frame; a negative time is no time.
        if (left > 0f)
            return;
        i = (i + 1) % 4;
        Enter();
    }

    private void Enter()
    {
        switch (i)
        {
            case 0: allowXdirection(); left = lightTime; break;
            case 2: allowZdirection(); left = lightTime; break;
            default: allowWaiting(); left = transitionTime; break;
        }
    }

    public void allowXdirection() => setLights(false, false, true, true, false, false);
    public void allowZdirection() => setLights(true, false, false, false, false, true);
    public void allowWaiting() => setLights(false, true, false, false, true, false);

    public void setLights(bool xRed, bool xYellow, bool xGreen, bool zRed, bool zYellow, bool zGreen)
    {
        foreach (var b in xAxis)
            Set(b, xRed, xYellow, xGreen);
        foreach (var b in zAxis)
            Set(b, zRed, zYellow, zGreen);
    }

    private static void Set(lightBox b, bool red, bool yellow, bool green)
    {
        TrafficLight.Show(b.redLight, red);
        TrafficLight.Show(b.yellowLight, yellow);
        TrafficLight.Show(b.greenLight, green);
    }
}

/// <summary>A street lamp's parts, shown or hidden together from their start states.</summary>
public sealed class lightsControl : Component
{
    public SceneObject? volumetricLight, lightSource, lensFlare, halo;
    public bool volumetricLightStatus, lightSourceStatus, lensFlareStatus, haloStatus;

    protected override void OnStart() => SetLights(volumetricLightStatus, lightSourceStatus, lensFlareStatus, haloStatus);

    public void SetLights(bool a, bool b, bool c, bool d)
    {
        if (volumetricLight is null || lightSource is null || lensFlare is null || halo is null)
            return;
        TrafficLight.Show(volumetricLight, a);
        TrafficLight.Show(lightSource, b);
        TrafficLight.Show(lensFlare, c);
        TrafficLight.Show(halo, d);
    }
}
