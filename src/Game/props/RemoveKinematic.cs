using Engine.Core;
using Engine.Physics;

namespace Game.Props;

/// <summary>A probe for contact set-ups: notes each contact in the log and does nothing else.</summary>
public sealed class RemoveKinematic : Component
{
    protected override void OnContactBegin(Collision collision) => Log.Info("COLL");
}
