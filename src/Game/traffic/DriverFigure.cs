using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>The traffic driver figure of an enterable vehicle: seated while it drives, thrown out as a ragdoll when the player takes over.</summary>
internal static class DriverFigure
{
    /// <summary>Seconds a thrown-out figure lies in the street before it is removed.</summary>
    public const float LifeAfterThrow = 10f;

    public static void Seat(Transform figure, Transform? seat)
    {
        if (seat is not null)
            figure.SetPositionAndRotation(seat.Position, seat.Rotation);
    }

    /// <summary>Makes the figure fall: its bodies dynamic, its colliders on, a death sound, gone after a while, no longer part of the vehicle.</summary>
    public static void Throw(Component owner, Transform figure, Transform? placeAt, AudioClip[] deathSoundClips, GameRandom random, List<Rigidbody> bodies, List<Collider> colliders)
    {
        if (placeAt is not null)
            figure.SetPositionAndRotation(placeAt.Position, placeAt.Rotation);
        figure.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies)
            b.IsKinematic = false;
        figure.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
            c.Enabled = true;
        if (deathSoundClips.Length > 0 && figure.GameObject.GetComponent<AudioSource>() is { } voice)
        {
            voice.Clip = deathSoundClips[random.Range(0, deathSoundClips.Length)];
            voice.Play();
        }
        else if (deathSoundClips.Length == 0)
            owner.Log.Info($"{owner}: no death sound to play for the driver figure");
        owner.Runtime.Scene.Destroy(figure.GameObject, LifeAfterThrow);
        figure.SetParent(null);
        // The figure poses itself limp once it is no longer seated.
        if (figure.GameObject.GetComponent<Engine.Rendering.AnimationPlayer>() is { } anim)
            anim.SetBool(Character.FigurePose.LimpParameter, true);
    }
}
