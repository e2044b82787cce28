using System.Globalization;
using Engine.Core;

namespace Game.Traffic;

/// <summary>The container of paths; the authoring pass names them "Path-1", "Path-2", ...</summary>
public sealed class SortPaths : Component
{
    public void Author() => Number(Transform, "Path-");

    internal static void Number(Transform parent, string prefix)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            parent.GetChild(i).GameObject.Name = prefix + (i + 1).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The container of junctions; the authoring pass names them "Way-1", "Way-2", ...</summary>
public sealed class SortWays : Component
{
    public void Author() => SortPaths.Number(Transform, "Way-");
}
