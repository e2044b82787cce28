/*
 * Holds the motorbike's tunable data: wheel transforms, suspension, lamps, sounds, particles and
 * driving figures. OnCreate copies the wheel and spring values into the colliders once, while the
 * physics step and Tick read most driving figures as they run.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Game.Traffic;

// The motorbike's authored records.
public sealed partial class BikeControl
{
    public sealed class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    public sealed class ConnectWheel
    {
        /// <summary>
        /// All four must be set, or OnCreate logs an error and builds no wheels.
        /// </summary>
        public Transform wheelFront = null!, wheelBack = null!;
        public Transform AxleFront = null!, AxleBack = null!;
    }

    public sealed class WheelSetting
    {
        public float Radius = 0.3f;
        public float Weight = 1000f;
        /// <summary>
        /// Serves both as the collider's suspension length and as the axle model's travel up and
        /// down from its start.
        /// </summary>
        public float Distance = 0.2f;
    }

    public sealed class BikeLights
    {
        public Light[] brakeLights = [];
    }

    public sealed class BikeSounds
    {
        public AudioSource? IdleEngine, horn, crash, nitro;
    }

    public sealed class BikeParticles
    {
        public Template? brakeParticleTemplate;
        public ParticleEmitter? shiftParticle1, shiftParticle2;
    }

    public sealed class BikeSetting
    {
        public HitGround[] hitGround = [new HitGround()];
        public Transform? MainBody;
        public Transform? bikeSteer;
        public float maxWheelie = 40f;
        /// <summary>
        /// Wheelie rise in degrees per second at speed 50; the fall is 2.6 times this, 78 by
        /// default.
        /// </summary>
        public float speedWheelie = 30f;
        public float slipBrake = 3f;
        public float springs = 35000f;
        public float dampers = 4000f;
        public float bikePower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        public float maxSteerAngle = 30f;
        public float maxTurn = 1.5f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 4000f;
        public float idleRPM = 700f;
        public float stiffness = 1f;
        public bool automaticGear = true;
        /// <summary>
        /// Index 0 is reverse and must be negative: PullBackToReverse multiplies it by -10 for its
        /// speed limit.
        /// </summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
    }
}
