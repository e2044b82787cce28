using Engine.Core;
using Engine.Physics;
using Game.Character;

namespace Game.Traffic;

/// <summary>Steps of getting into and out of a car.</summary>
public enum PlayerCarStatus { Idle = 0, OpenDoor = 1, inCar = 2, RollDoor = 3, Sit = 4, OutCar = 5, CloseDoor = 6 }

/// <summary>Steps of getting on and off a motorbike.</summary>
public enum PlayerBikeStatus { Idle = 0, GettingOn = 1, Sit = 2, GettingOff = 3 }

/// <summary>How the vehicle camera frames one vehicle: its fixed views and the chase view's distance, height and pitch.</summary>
public sealed class CameraViewSetting
{
    public List<Transform> cameraViews = new();
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
}

/// <summary>The on-foot character's own physics, switched off while it sits in a vehicle.</summary>
public sealed class CharacterComponents
{
    public Rigidbody? rigidbody;
    public Collider? collider;
    public NavObstacle? obstacle;
}
