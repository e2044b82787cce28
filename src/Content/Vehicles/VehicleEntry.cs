using System.Numerics;
using Engine.Core;

namespace Content.Vehicles;

public enum VehicleKind { Car, Truck, Van, Motorbike, Hover }

/// <summary>Extra trim of a display model that the body sizes do not say.</summary>
public enum DisplayTrim { Plain, Spoiler, OffRoad }

/// <summary>
/// Everything about one vehicle: what the shop shows, the garage's object name, and the values its
/// driving template is built from (body and wheels or hover points, driving kit, damage, balance).
/// The display models take their sizes from the same tuning.
/// </summary>
public sealed record VehicleEntry
{
    /// <summary>Stable name of the vehicle (the proving ground's key, the paint materials' prefix).</summary>
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required VehicleKind Kind { get; init; }
    /// <summary>Points; the first vehicle is always owned.</summary>
    public int Price { get; init; }
    /// <summary>Shop stats: speed, braking and nitro, shown divided by 100.</summary>
    public float Speed { get; init; }
    public float Braking { get; init; }
    public float Nitro { get; init; }
    /// <summary>Unpainted trim colour of the display model (the body starts in primer grey).</summary>
    public Vector4 Accent { get; init; } = Vector4.One;
    /// <summary>Object name on the garage's turntable, chosen so the vehicle finds its own paint in the garage's tables.</summary>
    public string GarageName { get; init; } = "";
    public DisplayTrim Trim { get; init; }

    /// <summary>Body, wheels and drivetrain; null for a vehicle without wheels.</summary>
    public VehicleTuning? Tuning { get; init; }
    /// <summary>Hull and hover points of a vehicle without wheels.</summary>
    public HoverTuning? Hover { get; init; }
    public DrivingTuning Driving { get; init; } = new();
    /// <summary>Null for a vehicle that does not dent.</summary>
    public DamageTuning? Damage { get; init; }
    /// <summary>Two-wheelers only.</summary>
    public BalanceTuning? Balance { get; init; }

    /// <summary>Name of the built template: the tuning's.</summary>
    public string TemplateName => Tuning?.Name ?? Hover?.Name ?? Name;

    /// <summary>Whether the entry carries a template of its own (an entry with shop values only borrows its kind's).</summary>
    public bool HasTemplate => Tuning is not null || Hover is not null;

    /// <summary>Builds the driving vehicle under <paramref name="root"/>, with its kit, damage and balance.</summary>
    public void Build(SceneObject root)
    {
        if (Hover is { } hover)
            HoverCraft.Build(root, hover, Driving);
        else if (Tuning is { } t && Balance is { } b)
            Motorbike.Build(root, t, b, Driving, Damage, Id);
        else if (Tuning is { } car)
            VehicleAssembler.Build(root, car, new VehicleKits(Driving, Damage, Id));
        else
            throw new InvalidOperationException($"Vehicle '{Id}' has neither wheels nor hover points");
    }

    public Template ToTemplate() => new(TemplateName, Build);
}
