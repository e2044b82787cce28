namespace Content.Shapes;

/// <summary>
/// How a vehicle's body boxes are shaped, as fractions of each box's own size, so the same profile
/// fits whatever dimensions the catalogue gives.
/// </summary>
/// <param name="NoseDrop">How far the top falls towards the front edge (bonnet slope), as a share of the body's height.</param>
/// <param name="NoseLength">Share of the half length over which the bonnet falls.</param>
/// <param name="TailDrop">The same at the rear (boot or tail).</param>
/// <param name="TailLength">Share of the half length over which the tail falls.</param>
/// <param name="PlanRound">How much the corners pull in at nose and tail, seen from above, as a share of the half width.</param>
/// <param name="Shoulder">Tumblehome of the sides towards the top, as a share of the half width.</param>
/// <param name="Tuck">The same towards the sill.</param>
/// <param name="ScreenRake">The windscreen: how far the glasshouse's top front edge sits back, as a share of its half length.</param>
/// <param name="RearRake">The rear window's rake, the same way.</param>
/// <param name="Tumblehome">How much narrower the glasshouse is at the roof, as a share of its half width.</param>
/// <param name="Arches">Cut wheel arches into the sides.</param>
public sealed record BodyProfile(
    float NoseDrop, float NoseLength, float TailDrop, float TailLength, float PlanRound, float Shoulder, float Tuck,
    float ScreenRake, float RearRake, float Tumblehome, bool Arches = true)
{
    /// <summary>A plain rounded box: the shape of anything without a profile of its own.</summary>
    public static readonly BodyProfile Plain = new(0.1f, 0.2f, 0.05f, 0.15f, 0.06f, 0.06f, 0.06f, 0.2f, 0.15f, 0.08f);

    /// <summary>Profiles by catalogue vehicle id.</summary>
    public static readonly IReadOnlyDictionary<string, BodyProfile> ById = new Dictionary<string, BodyProfile>(StringComparer.OrdinalIgnoreCase)
    {
        // Low wedge: long sloping bonnet, fast windscreen, short tail.
        ["sports"] = new(0.3f, 0.45f, 0.22f, 0.22f, 0.14f, 0.14f, 0.12f, 0.62f, 0.55f, 0.16f),
        // Short bonnet, tall upright hatch.
        ["hatch"] = new(0.28f, 0.35f, 0.06f, 0.1f, 0.1f, 0.1f, 0.08f, 0.5f, 0.12f, 0.12f),
        // Long flat bonnet and a fastback.
        ["muscle"] = new(0.12f, 0.25f, 0.12f, 0.15f, 0.05f, 0.08f, 0.1f, 0.55f, 0.7f, 0.1f),
        // Compact coupe on tall springs.
        ["rally"] = new(0.25f, 0.35f, 0.15f, 0.18f, 0.1f, 0.1f, 0.1f, 0.5f, 0.4f, 0.12f),
        // Box van: rounded nose, sloping windscreen on the load space, upright back.
        ["van"] = new(0.18f, 0.3f, 0.02f, 0.05f, 0.08f, 0.05f, 0.05f, 0.3f, 0.0f, 0.05f),
        // Truck chassis, upright cab.
        ["truck"] = new(0.0f, 0.1f, 0.0f, 0.1f, 0.03f, 0.02f, 0.02f, 0.12f, 0.0f, 0.04f),
        ["street-bike"] = new(0.2f, 0.5f, 0.1f, 0.4f, 0.45f, 0.2f, 0.3f, 0f, 0f, 0f, Arches: false),
        ["dirt-bike"] = new(0.15f, 0.5f, 0.1f, 0.4f, 0.45f, 0.2f, 0.3f, 0f, 0f, 0f, Arches: false),
        // Hull: a boat's bow.
        ["hover"] = new(0.35f, 0.4f, 0.1f, 0.15f, 0.3f, 0.1f, 0.2f, 0.3f, 0.2f, 0.1f, Arches: false),
    };

    public static BodyProfile For(string? id) => id is not null && ById.TryGetValue(id, out var p) ? p : Plain;
}
