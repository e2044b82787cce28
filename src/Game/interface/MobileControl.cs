using Engine.Core;

namespace Game.Interface;

/// <summary>
/// Targets for the on-screen driving buttons of scenes whose vehicle reads its input elsewhere;
/// each one deliberately does nothing, so the buttons bind without driving anything twice.
/// </summary>
public sealed class MobileControl : Component
{
    public void CarAccelForward(float amount) { }
    public void CarAccelBack(float amount) { }
    public void CarSteer(float amount) { }
    public void CarHandBrake(bool HBrakeing) { }
    public void CarShift(bool Shifting) { }
}
