using Engine.Core;

namespace Game.Vehicle.Wheels;

/// <summary>The scene's table of surface types; everybody reads it through <see cref="surfaceTypesStatic"/>.</summary>
public sealed class GroundSurfaceMaster : Component
{
    public GroundSurface[] surfaceTypes = [];
    public static GroundSurface[] surfaceTypesStatic = [];

    protected override void OnStart() => surfaceTypesStatic = surfaceTypes ?? [];

    /// <summary>The surface of an index, or null when the table does not have it.</summary>
    public static GroundSurface? Get(int index)
    {
        var table = surfaceTypesStatic;
        return index >= 0 && index < table.Length ? table[index] : null;
    }

    /// <summary>Friction of a surface type on a collider: the collider material's (x 2) or the table's.</summary>
    internal static float FrictionFor(int surfaceType, Engine.Physics.Collider? col, Engine.Logging.Log log, string owner)
    {
        var g = Get(surfaceType);
        if (g is null)
        {
            log.Warning($"{owner}: surface type {surfaceType} is not in the surface table ({surfaceTypesStatic.Length} types); friction 1");
            return 1f;
        }
        return g.useColliderFriction ? ColliderFriction(col) : g.friction;
    }

    internal static float ColliderFriction(Engine.Physics.Collider? col)
        => (col?.Material?.DynamicFriction ?? DefaultDynamicFriction) * 2f;

    /// <summary>What a collider without a material reports, as a new material would.</summary>
    internal const float DefaultDynamicFriction = 0.6f;
}
