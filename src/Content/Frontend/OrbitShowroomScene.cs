using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine;
using Engine.Mathf;
using Engine.Scenes;
using Engine.UI;
using Game.Garage;

namespace Content.Frontend;

/// <summary>The orbit showroom: drag to swing the camera about a car, arrows (or keys, or the middle button) to switch.</summary>
public static class OrbitShowroomScene
{
    public const string Name = "Orbit Showroom";
    public const float OrbitDistance = 7f;

    public static SceneDefinition Definition => new(Name, static rt => Build(rt));

    public static MouseOrbit Build(Runtime runtime, IReadOnlyList<VehiclePaint>? paint = null)
    {
        var scene = runtime.Scene;
        var sets = paint ?? VehiclePaint.Shared;
        var row = ShowroomFloor.Row(runtime, sets);
        var cam = ShowroomFloor.Camera(runtime, new Vector3(0f, 3f, -OrbitDistance), Rot.Euler(20f, 0f, 0f));
        cam.SetActive(false);
        var orbit = cam.AddComponent<MouseOrbit>();
        orbit.distance = OrbitDistance;
        orbit.yoffset = 0.8f;
        orbit.cars = row;
        foreach (var e in VehicleCatalogue.Entries)
            orbit.titles.Add(e.Name);
        var gui = cam.AddComponent<guiSelect>();
        // The arrow row starts 80 px above the bottom and the mouse help 39 px above it: arrows
        // taller than 41 px run into the help text.
        gui.buttonH = 36f;
        gui.guiStyle = new GuiStyle(22, TextAlignment.UpperCenter);
        cam.SetActive(true);

        ShowroomFloor.Interface(runtime, new Ui(scene), "ORBIT VIEW", titleAtRight: true);
        return orbit;
    }
}
