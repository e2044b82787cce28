using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Shapes;
using Content.Vehicles;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Garage;
using Game.Vehicle.Chassis;

namespace Content.Frontend;

/// <summary>
/// The garage's display vehicles: the driving templates of every catalogue entry (real suspensions,
/// so raising the wheels lifts the body) on the turntable, in catalogue order, with doors, and the
/// two paint lists the garage's name tables index.
/// </summary>
public static class GarageVehicles
{
    /// <summary>Spring travel of the display vehicles: low enough that the first raise goes up.</summary>
    public const float DisplayTravel = 0.15f;
    public const int BodyMaterialCount = 18, RimMaterialCount = 13;
    /// <summary>How far the hub caps stand out of the tyre, both sides together.</summary>
    public const float HubCapProud = 0.03f;
    public const float DoorOpenDegrees = 65f, DoorThickness = 0.05f;
    /// <summary>The truck's second body and rim materials (cab and rear axle) in the garage's tables.</summary>
    public const int TruckCabMaterial = 17, TruckRearRimMaterial = 4;

    public sealed record Row(List<SceneObject> Objects, List<Material?> Bodies, List<Material?> Rims);

    public static Row Build(Scene scene, Transform turntable, IReadOnlyList<VehiclePaint> paint)
    {
        var row = new Row(new List<SceneObject>(), Blank(BodyMaterialCount), Blank(RimMaterialCount));
        for (int i = 0; i < VehicleCatalogue.Count; i++)
        {
            var entry = VehicleCatalogue.Entries[i];
            var root = scene.CreateObject(entry.GarageName, turntable, active: false);
            LevelVehicles.BuildBody(root, entry);
            LevelVehicles.Paint(root, paint[i]);
            if (entry.Tuning is { } tuning)
                StandOnWheels(scene, root, entry, tuning, paint[i]);
            else
                StandOnHull(root, entry);
            Register(row, entry.GarageName, paint[i]);
            row.Objects.Add(root);
        }
        return row;
    }

    /// <summary>A wheeled vehicle on short springs (so the raise has room), with hub caps, and doors on the cars.</summary>
    private static void StandOnWheels(Scene scene, SceneObject root, VehicleEntry entry, VehicleTuning tuning, VehiclePaint paint)
    {
        root.Transform.LocalPosition = new Vector3(0f, LevelVehicles.RideHeight(tuning with { SuspensionDistance = DisplayTravel }), 0f);
        foreach (var sus in root.GetComponentsInChildren<Suspension>(true))
            sus.suspensionDistance = DisplayTravel;
        HubCaps(scene, root, tuning, paint.Rim);
        if (entry.Kind == VehicleKind.Motorbike)
        {
            // Nobody sits on a display bike: held upright on its stand.
            if (root.GetComponent<Rigidbody>() is { } rb)
                rb.IsKinematic = true;
        }
        else
        {
            var doorBox = entry.Kind == VehicleKind.Truck ? (tuning.CabinSize, tuning.CabinCenter) : (tuning.BodySize, tuning.BodyCenter);
            Doors(scene, root, doorBox.Item1, doorBox.Item2, paint.Chassis);
        }
    }

    /// <summary>A vehicle without wheels is held still at its hover height: there is nothing for the raise to lift.</summary>
    private static void StandOnHull(SceneObject root, VehicleEntry entry)
    {
        float lift = entry.Hover is { } hover ? HoverCraft.SpawnLiftOf(hover) : 0.5f;
        root.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        if (root.GetComponent<Rigidbody>() is { } rb)
            rb.IsKinematic = true;
    }

    // The driving rims sit inside the tyres; on display the paint shows on caps proud of them.
    private static void HubCaps(Scene scene, SceneObject root, VehicleTuning t, Material rim)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Material != rim || r.GameObject.Name != "Rim")
                continue;
            var cap = scene.CreateObject("Hub Cap", r.Transform);
            var cr = cap.AddComponent<MeshRenderer>();
            cr.Mesh = WheelMeshes.Rim(t.RimRadius, t.TireWidth + HubCapProud);
            cr.Material = rim;
        }
    }

    private static List<Material?> Blank(int n) => new(new Material?[n]);

    private static void Register(Row row, string name, VehiclePaint paint)
    {
        int body = GaragePalette.GetMaterialForCar(name);
        if (body >= 0)
            row.Bodies[body] = paint.Chassis;
        int rim = GaragePalette.GetMaterialForCarRim(name);
        if (rim >= 0)
            row.Rims[rim] = paint.Rim;
        if (name.Contains("Model_Truck_X_new", StringComparison.Ordinal))
        {
            row.Bodies[TruckCabMaterial] = paint.Chassis;
            row.Rims[TruckRearRimMaterial] = paint.Rim;
            row.Rims[5] = paint.Rim;
        }
    }

    /// <summary>Two side doors hinged at their front edge; only the left one answers the door key.</summary>
    private static void Doors(Scene scene, SceneObject root, Vector3 box, Vector3 center, Material paint)
    {
        float length = box.Z * (box.Z > 3f ? 0.3f : 0.55f);
        float height = box.Y * 0.8f;
        float hingeZ = center.Z + (box.Z > 3f ? box.Z * 0.12f : box.Z * 0.3f);
        for (int side = -1; side <= 1; side += 2)
        {
            var hinge = scene.CreateObject(side < 0 ? "Door Left" : "Door Right", root.Transform);
            hinge.Transform.LocalPosition = new Vector3(side * (box.X * 0.5f + DoorThickness), center.Y, hingeZ);
            var door = hinge.AddComponent<CloseDoorC>();
            // Left swings out to -x about the front hinge, right to +x.
            door.DoorOpenAngle_x = 0f;
            door.DoorOpenAngle_y = -side * DoorOpenDegrees;
            door.DoorOpenAngle_z = 0f;
            door.enter = side < 0;
            var panel = scene.CreateObject("Door Panel", hinge.Transform);
            panel.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
            var r = panel.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(DoorThickness, height, length));
            r.Material = paint;
        }
    }
}
