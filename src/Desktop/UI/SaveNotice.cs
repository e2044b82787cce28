namespace Desktop.UI;

/// <summary>
/// Tells the player, once, that progress is not being kept: shown for <see cref="ShowSeconds"/> when
/// the preference store first reports a problem, and again only after saving has worked in between.
/// </summary>
internal sealed class SaveNotice
{
    public const float ShowSeconds = 10f;
    public const string Title = "Progress is not being saved";

    private bool announced;
    private float left;

    /// <summary>What went wrong, as the store says it; null while nothing is shown.</summary>
    public string? Detail { get; private set; }

    public bool Visible => left > 0f;

    public void Update(string? problem, float dt)
    {
        if (problem is null)
        {
            announced = false;
            left = 0f;
            Detail = null;
            return;
        }
        if (!announced)
        {
            announced = true;
            left = ShowSeconds;
            Detail = problem;
            return;
        }
        left = MathF.Max(0f, left - MathF.Max(0f, dt));
        if (left <= 0f)
            Detail = null;
    }
}
