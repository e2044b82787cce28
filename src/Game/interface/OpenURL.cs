using Engine.Core;

namespace Game.Interface;

/// <summary>Opens a web page named by an interface event (a credits or store button).</summary>
public sealed class OpenURL : Component
{
    public void OpenTab(string URL) => Runtime.Urls.Open(URL);
}
