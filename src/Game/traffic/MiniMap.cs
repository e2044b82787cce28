using System.Numerics;
using Engine.Core;

namespace Game.Traffic;

/// <summary>Keeps a map marker just above the map plane, over the object it tracks.</summary>
public sealed class MiniMap : Component
{
    public Transform? mapPlane;
    public Transform? nextPlayer;
    public Transform? Opponent;
    /// <summary>Map-plan metres per city metre, as the HUD's.</summary>
    public float mapScale = 1f;

    protected override void Tick()
    {
        if (mapPlane is null || nextPlayer is null || Opponent is null || Opponent.GameObject.IsDestroyed)
            return;
        var at = Opponent.Position * mapScale;
        nextPlayer.Position = new Vector3(at.X, mapPlane.Position.Y + 1f, at.Z);
    }
}
