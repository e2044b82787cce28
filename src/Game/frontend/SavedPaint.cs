using System.Numerics;
using Engine.Logging;
using Engine.Prefs;
using Engine.Rendering;

namespace Game.Frontend;

/// <summary>Puts a vehicle's saved body, wheel and smoke colours on its paint materials.</summary>
public static class SavedPaint
{
    /// <param name="whiteRimsWhenUnset">The menu shows unpainted rims white; a level keeps whatever the rims wear (the garage paints them too).</param>
    public static void Restore(PreferenceStore prefs, Log log, int vehicleIndex, Material? chassis, Material? rim, Material? smoke, bool whiteRimsWhenUnset = true)
    {
        var wheels = Paint(prefs, PrefKeys.WheelsColorOf(vehicleIndex), log);
        if (wheels != Vector4.Zero)
            rim?.SetColor(PropertyNames.DiffuseColor, wheels);
        else if (whiteRimsWhenUnset)
            rim?.SetColor(PropertyNames.DiffuseColor, Vector4.One);

        var smokeColor = Paint(prefs, PrefKeys.SmokeColorOf(vehicleIndex), log);
        if (smokeColor != Vector4.Zero)
            smoke?.SetColor(PropertyNames.TintColor, smokeColor);

        // The chassis paint comes back too, so a restart shows the car as the player left it.
        var body = Paint(prefs, PrefKeys.ChassisColorOf(vehicleIndex), log);
        if (body != Vector4.Zero)
            chassis?.SetColor(PropertyNames.Color, body);
    }

    /// <summary>A saved colour fit to paint with: one holding NaN or an infinity (which would draw white) is logged and counts as not chosen.</summary>
    private static Vector4 Paint(PreferenceStore prefs, string key, Log log)
    {
        var c = prefs.GetColorRecord(key, log);
        if (float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z) && float.IsFinite(c.W))
            return c;
        log.Error(ColorRecord.CorruptMessage + key + " (a colour value is not a number)");
        return Vector4.Zero;
    }
}
