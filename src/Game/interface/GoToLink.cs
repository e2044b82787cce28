using Engine.Core;

namespace Game.Interface;

/// <summary>A button's web link, authored per scene.</summary>
public sealed class GoToLink : Component
{
    public string linkToGo = string.Empty;

    public void goToLink() => Runtime.Urls.Open(linkToGo);

    /// <summary>Bound by scenes that hide the link; there is nothing to hide on this side.</summary>
    public void setInactive() { }
}
