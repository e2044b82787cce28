namespace Engine.Physics.Internal;

/// <summary>Counts edits of collider sources (meshes colliders use, terrain heights) in any runtime: unchanged means no mesh collider needs a look.</summary>
internal static class SourceEdits
{
    internal static int Count;

    internal static void Note() => Interlocked.Increment(ref Count);
}
