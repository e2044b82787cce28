using System.Numerics;
using Engine.Mathf;
using Engine.Prefs;
using Engine.Rendering;
using Game.Frontend;

namespace Game.Garage;

public sealed partial class Manager
{
    /// <summary>Seconds over which the body easing factor climbs from 0 to 1 (and back, ping-pong).</summary>
    public const float EaseCycleSeconds = 100f;
    public const int FallbackRim = 0;

    private bool warnedMissingMaterial;

    /// <summary>Choose a body colour: stored at once, eased onto the body over the following frames.</summary>
    public void carColor(int index)
    {
        Prefs.SetInt(PrefKeys.GarageCar, index);
        if (!GaragePalette.InRange(index))
            return;
        SetBodyTarget(index);
    }

    /// <summary>Choose a rim colour, applied at once.</summary>
    public void carRimColor(int index)
    {
        Prefs.SetInt(PrefKeys.GarageRim, index);
        if (!GaragePalette.InRange(index))
            return;
        PaintRims(GaragePalette.Rim[index]);
    }

    private void SetBodyTarget(int index)
    {
        colorChanged = GaragePalette.Body[index];
        isColorChanged = true;
    }

    // The saved entries come back through the same choice, except that a value the palette does
    // not hold (a hand-edited store, another kind of value) is logged and shown as a sane entry
    // without overwriting what is stored.
    private void RestoreBody()
    {
        if (ReadEntry(PrefKeys.GarageCar, 0, PrefKeys.GarageCarFirstRun, out int car))
            carColor(car);
        else if (!isColorChanged)
            SetBodyTarget(car);
    }

    private void RestoreRim()
    {
        if (ReadEntry(PrefKeys.GarageRim, PrefKeys.GarageRimMissing, FallbackRim, out int rim))
            carRimColor(rim);
        else
            PaintRims(GaragePalette.Rim[rim]);
    }

    private bool ReadEntry(string key, int missing, int fallback, out int entry)
    {
        var kind = Prefs.KindOf(key);
        if (kind is not null && kind != PreferenceKind.Int)
        {
            Log.Warning($"{this}: saved \"{key}\" is a {kind} value, not a palette entry; showing entry {fallback}");
            entry = fallback;
            return false;
        }
        entry = Prefs.GetInt(key, missing);
        if (GaragePalette.InRange(entry))
            return true;
        Log.Warning($"{this}: saved \"{key}\" {entry} is outside the palette (0..{GaragePalette.Count - 1}); showing entry {fallback}");
        entry = fallback;
        return false;
    }

    private void PaintRims(Vector4 c)
    {
        if (activeObject is null)
            return;
        string name = activeObject.Name;
        if (name.Contains("Truck", StringComparison.Ordinal))
        {
            SetMain(car_rims_materials, 5, c);
            SetMain(car_rims_materials, 4, c);
        }
        else if (name.Contains("atv", StringComparison.Ordinal))
        {
            SetMain(car_rims_materials, 6, c);
            SetMain(car_rims_materials, 7, c);
        }
        else
        {
            int m = GaragePalette.GetMaterialForCarRim(name);
            if (m != GaragePalette.NoMaterial)
                SetMain(car_rims_materials, m, c);
        }
    }

    // Runs every frame once a colour is chosen: the factor follows a slow ping-pong of the time
    // since start, so a colour takes a while to settle early in a run.
    private void EaseBody()
    {
        if (!isColorChanged || activeObject is null)
            return;
        string name = activeObject.Name;
        float t = Mathx.PingPong(Time.Time, EaseCycleSeconds) / EaseCycleSeconds;
        if (name.Contains("Truck", StringComparison.Ordinal))
        {
            if (name.Contains("Model_Truck_X_new", StringComparison.Ordinal))
            {
                Ease(17, t);
                Ease(16, t);
                Ease(17, t);
            }
            else
            {
                Ease(4, t);
                Ease(5, t);
                Ease(6, t);
            }
        }
        else if (GaragePalette.CanColor(name))
        {
            int m = GaragePalette.GetMaterialForCar(name);
            if (m != GaragePalette.NoMaterial)
                Ease(m, t);
        }
    }

    private void Ease(int index, float t)
    {
        if (Material(car_materials, index) is { } m)
            m.SetColor(PropertyNames.Color, Mathx.Lerp(m.GetColor(PropertyNames.Color), colorChanged, t));
    }

    private void SetMain(List<Material?> list, int index, Vector4 c) => Material(list, index)?.SetColor(PropertyNames.Color, c);

    private Material? Material(List<Material?> list, int index)
    {
        if (index < list.Count && list[index] is { } m)
            return m;
        if (!warnedMissingMaterial)
        {
            warnedMissingMaterial = true;
            Log.Warning($"{this}: no paint material {index} in a list of {list.Count}; that part keeps its colour");
        }
        return null;
    }
}
