using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// The orbit showroom's camera: owns the car row and titles, swings about the current car while
/// the primary button is held, changes the field of view while the secondary is held, and eases
/// its position after the goal. The middle button steps to the next car.
/// </summary>
public sealed class MouseOrbit : Component
{
    /// <summary>Axis gain per frame of drag.</summary>
    public const float DragGain = 0.02f;
    /// <summary>Field-of-view degrees per axis unit and unit of <see cref="xSpeed"/>.</summary>
    public const float FieldOfViewGain = -0.01f;
    /// <summary>Degrees the view turns on every car switch.</summary>
    public const float SwitchTurnDegrees = 30f;
    public const int PrimaryButton = 0, SecondaryButton = 1, MiddleButton = 2;
    /// <summary>Field of view the right-drag stays within: narrower is a grey blur of paint, wider a fish-eye.</summary>
    public const float MinFieldOfView = 20f, MaxFieldOfView = 90f;
    /// <summary>Orbit distances the zoom slider offers.</summary>
    public const float MinDistance = 3.5f, MaxDistance = 12f;

    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 250f, ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float lerp = 5f;
    public float yoffset = 0.2f;
    public List<SceneObject> cars = new();
    public List<string> titles = new();
    /// <summary>Running car counter; starts high so its remainder stays positive.</summary>
    public int carIdx = 32004;
    public float x, y;

    private Camera? view;

    protected override void OnCreate()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        if (GetComponent<Rigidbody>() is { } rb)
            rb.Constraints |= RigidbodyConstraints.FreezeRotation;
        view = GetComponent<Camera>();
    }

    protected override void OnStart()
    {
        // The row is authored after the component is added, so the first car is taken here as well.
        if (target is null && cars.Count > 0)
            target = cars[0].Transform;
    }

    /// <summary>Moves the orbit to the next car (dir ≠ 0) or the previous one (dir = 0); returns its index, or -1 with no cars.</summary>
    public int SwitchCar(int dir)
    {
        if (cars.Count == 0)
            return -1;
        if (dir != 0)
        {
            carIdx++;
            x += SwitchTurnDegrees;
        }
        else
        {
            carIdx--;
            x -= SwitchTurnDegrees;
        }
        int idx = ((carIdx % cars.Count) + cars.Count) % cars.Count;
        target = cars[idx].Transform;
        if (GetComponent<guiSelect>() is { } gui)
            gui.title = idx < titles.Count ? titles[idx] : cars[idx].Name;
        return idx;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Mathx.Clamp(angle, min, max);
    }

    protected override void LateTick()
    {
        var input = Runtime.Input;
        if (input.GetMouseButtonDown(MiddleButton) && GetComponent<guiSelect>() is { } gui)
            gui.idx = SwitchCar(1);
        if (target is null || target.GameObject.IsDestroyed)
            return;

        if (input.GetMouseButton(PrimaryButton))
        {
            x += input.GetAxis("Mouse X") * xSpeed * DragGain;
            y -= input.GetAxis("Mouse Y") * ySpeed * DragGain;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        if (input.GetMouseButton(SecondaryButton) && view is not null)
            view.FieldOfView = Mathx.Clamp(view.FieldOfView + input.GetAxis("Mouse X") * xSpeed * FieldOfViewGain, MinFieldOfView, MaxFieldOfView);

        var rotation = Rot.Euler(y, x, 0f);
        var goal = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position + new Vector3(0f, yoffset, 0f);
        Transform.Rotation = rotation;
        Transform.Position = Mathx.Lerp(Transform.Position, goal, lerp * Time.FrameDeltaTime);
    }
}
