using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// The points an enterable car offers the on-foot character (door handle, door, seat), its vehicle
/// camera set-up, and the traffic driver figure that sits in it until the player climbs in.
/// </summary>
public sealed class CarComponents : Component
{
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;
    public Transform? driver;
    public AudioClip[] deathSoundClips = [];
    public CameraViewSetting cameraViewSetting = new();
    public bool driving = true;
    public GameRandom random = GameRandom.Shared;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();

    protected override void Tick()
    {
        if (driver is null)
            return;
        if (driving)
        {
            DriverFigure.Seat(driver, sitPoint);
            return;
        }
        DriverFigure.Throw(this, driver, handleTrigger, deathSoundClips, random, bodies, colliders);
        driver = null;
    }
}
