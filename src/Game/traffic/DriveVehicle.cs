using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// On the player's character: finds the entry handle of a car or motorbike, waits for the
/// player's request, and plays the scripted entry and exit. Each step lasts until the
/// character's animation of that step has played through.
/// </summary>
public sealed partial class DriveVehicle : Component
{
    /// <summary>The virtual button that asks to get in or out with the keyboard (F or E, the pad's left face button).</summary>
    public const string GetInButton = "Get In";
    /// <summary>Walking pace (m/s) and turn rate (degrees/s) of the scripted walk to a handle or seat.</summary>
    public const float ApproachSpeed = 3f, ApproachTurnRate = 250f;
    public const float DoorOpenAngle = 45f;
    /// <summary>Poses closer than these count as reached: the seat is carried by a moving vehicle, so exact float equality may never come.</summary>
    public const float ReachedDistance = 1e-3f, ReachedDegrees = 0.1f;

    public const string CarStatusParameter = "CarStatus", DriveCarParameter = "DriveCar", DriveCarState = "Drive Car";
    public const string BikeStatusParameter = "BikeStatus", DriveBikeParameter = "DriveBike", DriveBikeState = "Drive Bike";

    public CharacterComponents characterComponents = new();
    public PlayerCarStatus playerCarStatus = PlayerCarStatus.Idle;
    public PlayerBikeStatus playerBikeStatus = PlayerBikeStatus.Idle;
    public bool gettingOnCar, gettingOnBike;
    public AnimationPlayer? animator;
    public CarComponents? carComponents;
    public BikeComponents? bikeComponents;
    public AIVehicle? m_AIVehicle;
    public VehicleControl? m_VehicleControl;
    public Transform? handleTrigger, door, sitPoint;

    private SceneObject? refused;

    protected override void OnCreate()
    {
        if (!Runtime.Input.HasButton(GetInButton))
            Runtime.Input.AddButton(GetInButton, new ButtonBinding { Keys = [Key.F, Key.E], PadButtons = [GamepadButton.West] });
    }

    protected override void OnStart() => animator ??= GetComponentInChildren<AnimationPlayer>();

    protected override void OnTriggerBegin(Collider other) => HandleCheck(other);
    protected override void OnTriggerPersist(Collider other) => HandleCheck(other);

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.CompareTag(Tags.HandleTrigger))
            ShowPrompt(false);
    }

    protected override void Tick()
    {
        ReadPress();
        if (gettingOnCar)
            GetinCar();
        else if (gettingOnBike)
            GetinBike();
    }

    /// <summary>A collider in the character's trigger contact: an entry handle shows the prompt, and with a request present starts the entry.</summary>
    public void HandleCheck(Collider other)
    {
        // On the way in, seated or on the way out the prompt stays hidden: the trigger pair ends
        // without a word when the character's collider goes off, so nothing would hide it again.
        if (!other.CompareTag(Tags.HandleTrigger) || (gettingOnCar && playerCarStatus != PlayerCarStatus.Idle)
            || (gettingOnBike && playerBikeStatus != PlayerBikeStatus.Idle))
            return;
        ShowPrompt(true);
        if (!EntryRequest())
            return;
        var root = other.Transform.Root.GameObject;
        if (root.GetComponent<CarComponents>() is { } car && CanEnter(root, car.sitPoint, car.handleTrigger, car.door, needsCar: true))
        {
            carComponents = car;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_VehicleControl = root.GetComponent<VehicleControl>();
            door = car.door;
            handleTrigger = car.handleTrigger;
            sitPoint = car.sitPoint;
            gettingOnCar = true;
            gettingOnBike = false;
            ShowPrompt(false);
            Consume();
        }
        if (root.GetComponent<BikeComponents>() is { } bike && CanEnter(root, bike.sitPoint, bike.handleTrigger, null, needsCar: false))
        {
            bikeComponents = bike;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            handleTrigger = bike.handleTrigger;
            sitPoint = bike.sitPoint;
            gettingOnBike = true;
            gettingOnCar = false;
            ShowPrompt(false);
            Consume();
        }
    }

    /// <summary>An entry request: a fresh F press in the keyboard mode (held on, it does nothing more), the touch get-in button's request in touch mode.</summary>
    public bool EntryRequest() => Mode switch
    {
        ControlMode.simple => Pressed,
        ControlMode.touch => GameControl.driving,
        _ => false,
    };

    /// <summary>An exit request: a fresh F press in the keyboard mode, the touch get-out button's request in touch mode.</summary>
    public bool ExitRequest() => Mode switch
    {
        ControlMode.simple => Pressed,
        ControlMode.touch => !GameControl.driving,
        _ => false,
    };

    /// <summary>Switches the character's own physics: obstacle and collider on, body dynamic, when <paramref name="active"/>.</summary>
    public void ComponentsStatus(bool active)
    {
        var c = characterComponents;
        if (c.obstacle is not null)
            c.obstacle.Enabled = active;
        if (c.rigidbody is not null)
            c.rigidbody.IsKinematic = !active;
        if (c.collider is not null)
            c.collider.Enabled = active;
    }

    private static ControlMode Mode => GameControl.manager?.controlMode ?? ControlMode.simple;

    private void ShowPrompt(bool on) => GameControl.manager?.getInVehicle?.SetActive(on);

    /// <summary>The entry needs a seat, a handle, the status holder and both city cameras (and a car its door and controller); a vehicle without them only shows the prompt.</summary>
    private bool CanEnter(SceneObject root, Transform? seat, Transform? handle, Transform? carDoor, bool needsCar)
    {
        string? missing = seat is null ? "seat point" : handle is null ? "handle" : root.GetComponent<AIVehicle>() is null ? "AIVehicle"
            : needsCar && carDoor is null ? "door" : needsCar && root.GetComponent<VehicleControl>() is null ? "VehicleControl"
            : AIContoller.manager?.vehicleCamera is null || AIContoller.manager.playerCamera is null ? "city cameras" : null;
        if (missing is null)
            return true;
        if (!ReferenceEquals(refused, root))
            Log.Warning($"{this}: \"{root.Name}\" cannot be entered: no {missing}");
        refused = root;
        return false;
    }

    private float T => animator?.NormalizedTime ?? float.PositiveInfinity;

    private void Restart() => animator?.Restart();

    private void Approach(Transform to)
    {
        float dt = Time.DeltaTime;
        var pos = Mathx.MoveTowards(Transform.Position, to.Position, ApproachSpeed * dt);
        var rot = Rot.RotateTowards(Transform.Rotation, to.Rotation, ApproachTurnRate * dt);
        Transform.SetPositionAndRotation(pos, rot);
    }

    private bool AtPoseOf(Transform to)
        => Vector3.Distance(Transform.Position, to.Position) <= ReachedDistance && Rot.Angle(Transform.Rotation, to.Rotation) <= ReachedDegrees;

    private void TurnDoor(Transform? d, float angle, float degreesPerSecond)
    {
        if (d is not null)
            d.LocalRotation = Rot.RotateTowards(d.LocalRotation, Rot.Euler(0f, angle, 0f), degreesPerSecond * Time.DeltaTime);
    }

    private void BeginSeat(Transform seat)
    {
        ShowPrompt(false);
        Transform.SetParent(seat, worldPositionStays: true);
        ComponentsStatus(false);
    }

    /// <summary>The seated part, every frame: vehicle camera on the vehicle with its views, the player in charge.</summary>
    private void Seated(CameraViewSetting views, Transform vehicleRoot)
    {
        var manager = AIContoller.manager;
        if (manager?.playerCamera is { } pc)
            pc.Enabled = false;
        if (manager?.vehicleCamera is { } vc)
        {
            vc.cameraSwitchView = views.cameraViews;
            vc.distance = views.distance;
            vc.height = views.height;
            vc.Angle = views.Angle;
            vc.target = vehicleRoot;
            vc.Enabled = true;
        }
        if (m_AIVehicle is not null)
            m_AIVehicle.vehicleStatus = VehicleStatus.Player;
    }

    private static void OnFootCameras()
    {
        var manager = AIContoller.manager;
        if (manager?.playerCamera is { } pc)
            pc.Enabled = true;
        if (manager?.vehicleCamera is { } vc)
            vc.Enabled = false;
    }

    /// <summary>Back on foot: no parent, physics on, upright at the current heading.</summary>
    private void StandUp()
    {
        Transform.SetParent(null, worldPositionStays: true);
        ComponentsStatus(true);
        Transform.Rotation = Rot.Euler(0f, Rot.ToEuler(Transform.Rotation).Y, 0f);
    }

    private static bool Gone(Component? c) => c is null || c.GameObject.IsDestroying;

    /// <summary>The vehicle vanished mid-sequence: the character stands where it is, on foot, with the player camera.</summary>
    private void Abandon(string what)
    {
        Log.Warning($"{this}: the {what} being entered is gone; back on foot");
        OnFootCameras();
        StandUp();
        gettingOnCar = gettingOnBike = leaving = false;
        playerCarStatus = PlayerCarStatus.Idle;
        playerBikeStatus = PlayerBikeStatus.Idle;
        animator?.SetBool(DriveCarParameter, false);
        animator?.SetBool(DriveBikeParameter, false);
        carComponents = null;
        bikeComponents = null;
        m_AIVehicle = null;
        m_VehicleControl = null;
    }
}
