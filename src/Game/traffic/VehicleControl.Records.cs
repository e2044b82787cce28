/*
 * Holds the values a car is set up with, grouped by concern, for the other parts of VehicleControl
 * to read. OnCreate copies the wheel size, weight and suspension numbers onto the colliders once,
 * so changing those later does not reach the wheels, while the physics step reads the gears, power
 * and brake values afresh each time.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Game.Traffic;

// The car's authored records.
public sealed partial class VehicleControl
{
    public sealed class CarWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    public sealed class ConnectWheel
    {
        public bool frontWheelDrive = true;
        public Transform frontRight = null!, frontLeft = null!;
        public bool backWheelDrive = true;
        public Transform backRight = null!, backLeft = null!;
    }

    public sealed class WheelSetting
    {
        public float Radius = 0.4f;
        public float Weight = 1000f;
        /// <summary>
        /// Suspension travel; an airborne wheel's model also hangs this far below its start height.
        /// </summary>
        public float Distance = 0.2f;
    }

    public sealed class CarLights
    {
        public Light[] brakeLights = [];
        public Light[] reverseLights = [];
    }

    public sealed class CarSounds
    {
        public AudioSource? IdleEngine, crash, horn, nitro, closeDoor, openDoor;
    }

    public sealed class CarParticles
    {
        public Template? brakeParticlePerfab;
        public ParticleEmitter? shiftParticle1, shiftParticle2;
    }

    public sealed class CarSetting
    {
        public Transform? carSteer;
        public HitGround[] hitGround = [new HitGround()];
        public float springs = 25000f;
        public float dampers = 1500f;
        public float carPower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.8f, 0f);
        public float maxSteerAngle = 25f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 2500f;
        public float idleRPM = 500f;
        public float stiffness = 2f;
        public bool automaticGear = true;
        /// <summary>
        /// Index 0 is reverse and must stay negative: PullBackToReverse takes gears[0] * -10 as its
        /// speed limit, so -10 gives 100.
        /// </summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
    }
}
