using Engine.Core;
using Engine.Physics;

namespace Game.Props;

/// <summary>A test prop: on any contact it shoves its own body forward.</summary>
public sealed class ForceDO : Component
{
    /// <summary>Impulse along the object's forward direction, per contact.</summary>
    public const float Push = 10f;

    protected override void OnContactBegin(Collision collision)
    {
        Log.Info("SAS");
        GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Push, ForceMode.Impulse);
    }
}
