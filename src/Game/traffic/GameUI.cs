using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;

namespace Game.Traffic;

/// <summary>
/// The city HUD: the mini-map that follows the player, the big map that opens and zooms, the
/// tachometer with speed, gear and boost while the player drives, and the switch between the
/// on-foot and in-vehicle control panels.
/// </summary>
public sealed class GameUI : Component, Game.Frontend.IUnitsDisplay
{
    /// <summary>The big map's orthographic size stays in this range (negative sizes turn the map picture half a turn).</summary>
    public const float BigMapSizeMin = -1200f, BigMapSizeMax = -200f;
    /// <summary>Heights above the map plane of the player's icon and of the mini-map camera.</summary>
    public const float IconHeight = 5f, MiniMapHeight = 10f;
    /// <summary>rpm per degree of needle travel, and the needle angle at 0 rpm (before the sign flip).</summary>
    public const float RpmPerDegree = 20f, NeedleZero = -175f, NeedleMin = -180f, NeedleMax = 90f;

    public static readonly Vector4 White = new(1f, 1f, 1f, 1f), Green = new(0.2f, 1f, 0.3f, 1f), Red = new(1f, 0.2f, 0.15f, 1f);

    public sealed class Panels
    {
        public SceneObject? tachometer, miniMap, bigMap, vehicleControl, playerControl;
    }

    public sealed class MapUI
    {
        public Template? playerIcon;
        public Camera? miniMapView;
        public Camera? bigMapView;
        public SceneObject? mapPlane;
    }

    public sealed class VehicleUI
    {
        public Image? tachometerNeedle, barShiftGUI;
        public Text? speedText, gearText;
        /// <summary>Names the speed's unit under the figure (optional).</summary>
        public Text? speedUnitText;
    }

    /// <summary>Units of the tachometer's speed; read from the settings at start.</summary>
    public Game.Frontend.UnitSystem units = Game.Frontend.UnitSystem.Metric;

    public Game.Frontend.UnitSystem Units => units;

    public static SceneObject? instPlayerIcon;

    public Panels panels = new();
    public MapUI mapUI = new();
    public VehicleUI vehicleUI = new();
    public Transform? player;
    public Transform? camera;
    public int gearst;
    public float thisAngle = -150f;
    public AIVehicle? AIVehicleComponent;
    public Vector3 curPosBigMap;
    /// <summary>Map-plan metres per city metre: a plan drawn larger than the city gives the big map room to zoom in.</summary>
    public float mapScale = 1f;

    private int shownSpeed = int.MinValue, shownGear = int.MinValue;
    private Transform? vehicleOwner;

    protected override void OnStart()
    {
        SetUnits(Game.Frontend.HudSettings.ReadUnits(Runtime.Prefs, Runtime.Locale, Log));
        if (mapUI.bigMapView is { } big)
            curPosBigMap = big.Transform.Position;
        var pc = AIContoller.manager?.playerCamera;
        player = pc?.target;
        camera = pc?.Transform;
        if (mapUI.playerIcon is { } icon)
            instPlayerIcon = Runtime.Scene.Instantiate(icon, Vector3.Zero, Quaternion.Identity);
    }

    protected override void Tick()
    {
        if (panels.bigMap is { ActiveSelf: true })
        {
            if (mapUI.bigMapView is { } big)
                big.OrthographicSize = Mathx.Clamp(float.IsFinite(big.OrthographicSize) ? big.OrthographicSize : BigMapSizeMax, BigMapSizeMin, BigMapSizeMax);
            return;
        }
        ShowMiniMapUI();
        var vc = AIContoller.manager?.vehicleCamera;
        bool inVehicle = vc is not null && vc.Enabled;
        if (inVehicle)
            ShowVehicleUI();
        else
            panels.tachometer?.SetActive(false);
        panels.vehicleControl?.SetActive(inVehicle);
        panels.playerControl?.SetActive(!inVehicle);
    }

    /// <summary>The player's icon over the map under the player, and the mini-map camera above it turned with the view.</summary>
    public void ShowMiniMapUI()
    {
        if (player is null || mapUI.mapPlane is null)
            return;
        float planeY = mapUI.mapPlane.Transform.Position.Y;
        var at = player.Position * mapScale;
        if (instPlayerIcon is { IsDestroyed: false } icon)
        {
            icon.Transform.Rotation = Rot.Euler(90f, Rot.ToEuler(player.Rotation).Y, 0f);
            icon.Transform.Position = new Vector3(at.X, planeY + IconHeight, at.Z);
        }
        if (mapUI.miniMapView is { } mini)
        {
            float yaw = camera is null ? 0f : Rot.ToEuler(camera.Rotation).Y;
            mini.Transform.Rotation = Rot.Euler(90f, yaw + 180f, 0f);
            mini.Transform.Position = new Vector3(at.X, planeY + MiniMapHeight, at.Z);
        }
    }

    /// <summary>Switches the tachometer's speed units at once.</summary>
    public void SetUnits(Game.Frontend.UnitSystem u)
    {
        units = u;
        shownSpeed = int.MinValue;
        if (vehicleUI.speedUnitText is { } label)
            label.Value = Game.Frontend.Units.SpeedLabel(u);
    }

    /// <summary>The city's speed figure (body speed x <see cref="CityVehicleControl.SpeedUnit"/>) in the player's units.</summary>
    public static int ShownSpeed(float vehicleSpeed, Game.Frontend.UnitSystem units)
        => (int)Game.Frontend.Units.Speed(vehicleSpeed / CityVehicleControl.SpeedUnit, units);

    /// <summary>The tachometer of the driven vehicle: speed, gear in its colour, needle by rpm and the boost bar.</summary>
    public void ShowVehicleUI()
    {
        var target = AIContoller.manager?.vehicleCamera?.target;
        if (!ReferenceEquals(vehicleOwner, target))
        {
            vehicleOwner = target;
            AIVehicleComponent = target?.GameObject.GetComponent<AIVehicle>();
        }
        if (panels.tachometer is { ActiveSelf: false } tach)
            tach.SetActive(true);
        var v = AIVehicleComponent;
        if (v is null)
            return;
        gearst = v.currentGear;
        float speed = float.IsFinite(v.vehicleSpeed) ? v.vehicleSpeed : 0f;
        int shown = ShownSpeed(speed, units);
        if (vehicleUI.speedText is { } st && (shown != shownSpeed || st.Value.Length == 0))
        {
            shownSpeed = shown;
            st.Value = shown.ToString(CultureInfo.InvariantCulture);
        }
        var (text, color) = GearReadout(v.automaticGear, v.neutralGear, gearst, speed);
        if (vehicleUI.gearText is { } gt)
        {
            // Gear figures are rebuilt only when the shown gear changes.
            int key = text is null ? gearst : text == "N" ? -1000 : -2000;
            if (key != shownGear || gt.Value.Length == 0)
            {
                shownGear = key;
                gt.Value = text ?? gearst.ToString(CultureInfo.InvariantCulture);
            }
            gt.Color = color;
        }
        thisAngle = NeedleAngle(v.motorRPM);
        if (vehicleUI.tachometerNeedle is { } needle)
            needle.Transform.LocalRotation = Rot.Euler(0f, 0f, -thisAngle);
        if (vehicleUI.barShiftGUI is { } bar)
            bar.Transform.LocalScale = new Vector3(float.IsFinite(v.powerShift) ? v.powerShift / 100f : 0f, 1f, 1f);
    }

    /// <summary>Gear text and colour: a fixed text ("N", "R"), or null when the gear number itself is shown.</summary>
    public static (string? Text, Vector4 Color) GearReadout(bool automaticGear, bool neutralGear, int gear, float vehicleSpeed)
    {
        if (!automaticGear)
        {
            if (neutralGear)
                return ("N", White);
            return gear != 0 ? (null, Green) : ("R", Red);
        }
        if (gear > 0 && vehicleSpeed > 1f)
            return (null, Green);
        return vehicleSpeed <= 1f ? ("N", White) : ("R", Red);
    }

    /// <summary>Needle angle for an engine speed: 175 degrees at rest, saturating at -90 from 5300 rpm.</summary>
    public static float NeedleAngle(float motorRPM)
        => Mathx.Clamp(float.IsFinite(motorRPM) ? motorRPM / RpmPerDegree + NeedleZero : NeedleZero, NeedleMin, NeedleMax);

    /// <summary>Opens or closes the big map, centred where it was authored (the map then centres on the player).</summary>
    public void ShowBigMap(bool active)
    {
        if (mapUI.bigMapView is { } big)
            big.Transform.Position = curPosBigMap;
        if (mapUI.mapPlane?.GetComponent<MoveMap>() is { } move)
            move.Enabled = active;
        panels.bigMap?.SetActive(active);
    }

    /// <summary>Zooms the big map by adding to its orthographic size (pulled back into range on the next frame).</summary>
    public void MapSize(float value)
    {
        if (mapUI.bigMapView is { } big && float.IsFinite(value))
            big.OrthographicSize += value;
    }
}
