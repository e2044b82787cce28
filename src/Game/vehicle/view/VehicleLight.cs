using Engine.Core;
using Engine.Rendering;
using Game.Vehicle.Damage;

namespace Game.Vehicle.View;

/// <summary>
/// One lamp: on and off materials, an optional light of its own, and a light it may share with a
/// paired lamp (both lit use the single shared light). A lamp of a light controller is switched by the
/// controller's tick and has none of its own.
/// </summary>
public sealed class VehicleLight : Component
{
    public bool on;
    public bool halfOn;
    public Light? targetLight;
    public Light? sharedLight;
    public VehicleLight? sharer;
    public Material? onMaterial;
    public Material? offMaterial;
    public Renderer? rend;
    public IShatterSource? shatter;
    public bool shattered;
    /// <summary>The controller that switches this lamp in its own tick; null while it switches itself.</summary>
    internal LightController? driver;

    protected override void OnStart()
    {
        rend = GetComponent<Renderer>();
        shatter = GetComponent<IShatterSource>();
        offMaterial = rend?.Material;
    }

    protected override void Tick()
    {
        if (driver is not null)
        {
            ParkTick();
            return;
        }
        Apply();
    }

    /// <summary>Shows the lamp's state: the materials and the lights it owns or shares.</summary>
    internal void Apply()
    {
        if (shatter is not null)
            shattered = shatter.Shattered;
        bool paired = sharedLight is not null && sharer is not null;
        if (paired)
            sharedLight!.Enabled = on && sharer!.on && !shattered && !sharer.shattered;
        if (targetLight is not null && paired)
            targetLight.Enabled = on && !shattered && !sharedLight!.Enabled;
        if (rend is null)
            return;
        if (shattered && shatter?.BrokenMaterial is { } broken)
            rend.Material = broken;
        else
            rend.Material = on || halfOn ? onMaterial ?? offMaterial : offMaterial;
    }
}
