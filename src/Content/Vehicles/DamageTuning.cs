namespace Content.Vehicles;

/// <summary>How a template takes damage: its resistance, what dents, what comes loose and how easily.</summary>
public sealed record DamageTuning
{
    /// <summary>Resistance of the whole vehicle, 0 (dents fully) to 1 (immune).</summary>
    public float Strength { get; init; } = 0.3f;
    public float DamageFactor { get; init; } = 1f;
    public float EngineStrength { get; init; } = 0.6f;
    public float TransmissionStrength { get; init; } = 0.8f;
    /// <summary>
    /// Contacts this far above the body's floor or lower do nothing (m). Just below the floor: the
    /// underside plate's scrapes are ignored, while the bottom edge of a nose that hits a wall counts
    /// (a first touch there would otherwise use up the hit).
    /// </summary>
    public float IgnoreAboveFloor { get; init; } = -0.01f;
    /// <summary>Largest cell of the drawn body (m): small enough that a dent shows as a dent.</summary>
    public float BodyCell { get; init; } = 0.12f;
    /// <summary>Largest cell of the body's collision hull (m): few points keep the hull cheap to rebuild.</summary>
    public float ColliderCell { get; init; } = 0.5f;

    /// <summary>Wheel damage that knocks a wheel off, and that jams its suspension.</summary>
    public float WheelDetachForce { get; init; } = 2.5f;
    public float SuspensionJamForce { get; init; } = 1f;
    /// <summary>Bend pivot of a suspension unit, metres inboard along its axle.</summary>
    public float SuspensionPivotInboard { get; init; } = 0.3f;

    /// <summary>A front bumper that hangs on a hinge after a hit above the loose force and tears off above the break force.</summary>
    public bool Bumper { get; init; } = true;
    public float BumperMass { get; init; } = 0.5f;
    public float BumperLooseForce { get; init; } = 4f;
    /// <summary>Also the hinge's break force in newtons: a loose bumper squeezed against what it hit tears off.</summary>
    public float BumperBreakForce { get; init; } = 30f;
    /// <summary>The cabin is glass: a hit this strong close enough to it breaks it.</summary>
    public bool GlassCabin { get; init; } = true;
    public float GlassBreakForce { get; init; } = 6f;

    public int SparkBurst { get; init; } = 24;
}
