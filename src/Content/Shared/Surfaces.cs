using Engine.Audio;
using Game.Vehicle.Wheels;

namespace Content.Shared;

/// <summary>
/// The surface table every driving scene shares, and its screech clips. The tyre traces of the
/// vehicles follow its order (asphalt, grass, dirt, sand, ice, metal).
/// </summary>
public static class Surfaces
{
    public const int Asphalt = 0, Grass = 1, Dirt = 2, Sand = 3, Ice = 4, Metal = 5;

    private static readonly Lazy<AudioClip> squeal = new(() => Synth.Screech("tyre squeal"));
    private static readonly Lazy<AudioClip> rumble = new(() => Synth.Scrape("tyre on gravel", 1f, 0.12f, seed: 51));
    private static readonly Lazy<AudioClip> grind = new(() => Synth.Scrape("rim grind", 1f, 0.9f, 2600f, 0.45f, seed: 52));
    private static readonly Lazy<AudioClip> mixed = new(() => Synth.Scrape("tyre and rim", 1f, 0.5f, 1900f, 0.3f, seed: 53));

    public static GroundSurface[] Table() => WithScreech(
    [
        new() { name = "Asphalt", friction = 1f },
        new() { name = "Grass", friction = 0.7f },
        new() { name = "Dirt", friction = 0.8f },
        new() { name = "Sand", friction = 0.55f },
        new() { name = "Ice", friction = 0.25f },
        new() { name = "Metal", friction = 0.9f, leaveSparks = true, alwaysScrape = true },
    ]);

    /// <summary>Whether tyres dig into the surface (rumble and ruts) rather than grip on top of it.</summary>
    public static bool IsLoose(int surface) => surface is Grass or Dirt or Sand;

    /// <summary>Gives each surface of the table its screech clips: squeal on hard ground, rumble on loose, grind for rims.</summary>
    public static GroundSurface[] WithScreech(GroundSurface[] table)
    {
        for (int i = 0; i < table.Length; i++)
        {
            table[i].tireSnd = IsLoose(i) ? rumble.Value : squeal.Value;
            table[i].rimSnd = grind.Value;
            table[i].tireRimSnd = mixed.Value;
        }
        return table;
    }
}
