using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

// The six obstacle rays and the blockage they report.
public sealed partial class AIVehicle
{
    /// <summary>Origin x, direction x and z, and reach of each ray, in units of the ray angle and length.</summary>
    private static readonly (float X, float Dx, float Dz, float Reach)[] Rays =
    [
        (-1f, -1f, 7f, 7f),
        (0f, 0f, 10f, 10f),
        (1f, 1f, 7f, 7f),
        (-1f, -3f, 6f, 6f),
        (0f, 0f, 0f, 0f),
        (1f, 3f, 6f, 6f),
    ];

    private void Sense(out float left, out float right, out bool anyHit)
    {
        left = right = 0f;
        anyHit = false;
        var from = raycastPoint ?? Transform;
        float l = rayCastLentgh, a = rayCastAngle;
        for (int i = 0; i < Rays.Length; i++)
        {
            var r = Rays[i];
            Vector3 dir;
            float reach;
            if (i == 4)
            {
                // The rear ray is authored with a negative reach; the physics layer reports no hit for it.
                dir = new Vector3(0f, 0f, -rayCastBackLentgh * l);
                reach = -rayCastBackLentgh * l;
            }
            else
            {
                dir = new Vector3(r.Dx * a, 0f, r.Dz * l);
                reach = r.Reach * l;
            }
            if (dir.LengthSquared() < 1e-12f || !float.IsFinite(reach))
                continue;
            var origin = from.ToWorldPoint(new Vector3(r.X, 0f, 0f));
            if (!Runtime.Physics.Raycast(origin, from.ToWorldDirection(dir), out var hit, reach, layerMask, body))
                continue;
            OnRayHit(i, hit, ref left, ref right);
            anyHit = true;
        }
    }

    private void OnRayHit(int ray, in RaycastHit hit, ref float left, ref float right)
    {
        float d = hit.Distance;
        switch (ray)
        {
            case 0 or 3:
                left = 10f - d;
                if (vehicleSpeed > 10f)
                    currentFwdSpeed -= 1f;
                if (d < 0.5f)
                    Block(2f, 5f);
                break;
            case 2 or 5:
                right = d - 10f;
                if (vehicleSpeed > 10f)
                    currentFwdSpeed -= 1f;
                if (d < 0.5f)
                    Block(2.5f, 5f);
                break;
            case 1:
                if (d < CentreBlockDistance)
                    Block(5f, 10f);
                left = 5f;
                break;
            case 4:
                if (vehicleSpeed > 0f)
                    AIBrake = true;
                break;
        }
        // Queue behind a car held at a signal when both face roughly the same way.
        if (hit.Collider.Transform.Root.GameObject.GetComponent<AIVehicle>() is { trafficStop: true } other
            && !ReferenceEquals(other, this)
            && MathF.Abs(Quaternion.Dot(Transform.Rotation, other.Transform.Rotation)) > 0.5f)
            AIBrake = other.AIBrake;
    }

    private void Block(float minWait, float maxWait)
    {
        if (waitingTime == 0f && !RearGear)
        {
            waitingTime = random.Range(minWait, maxWait);
            horn?.Play();
        }
        RearGear = true;
    }
}
