namespace Engine.Input;

/// <summary>Virtual axes and buttons, keys, pointer and touches, tilt. Filled by a backend each frame.</summary>
public sealed class InputState
{
    internal void BeginFrame(float realDeltaTime)
    {
    }
}
