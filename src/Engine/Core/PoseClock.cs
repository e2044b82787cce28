namespace Engine.Core;

/// <summary>
/// Counts the local-pose and parent changes of every transform in one runtime. A transform that was
/// up to date at the current count still is, so reading it does not walk its ancestors again.
/// </summary>
internal sealed class PoseClock
{
    public long Changes;
}
