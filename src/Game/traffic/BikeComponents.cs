using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// The points an enterable motorbike offers the on-foot character (handle, seat), its vehicle
/// camera set-up, and the rider figure, which falls off where it sits when the player gets on.
/// </summary>
public sealed class BikeComponents : Component
{
    public Transform? handleTrigger;
    public Transform? sitPoint;
    public Transform? driver;
    public AudioClip[] deathSoundClips = [];
    public bool driving = true;
    public CameraViewSetting cameraViewSetting = new();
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
        DriverFigure.Throw(this, driver, null, deathSoundClips, random, bodies, colliders);
        driver = null;
    }
}
