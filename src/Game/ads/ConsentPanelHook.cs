using Engine.Core;

namespace Game.Ads;

/// <summary>Sits on the consent panel: every time the panel is shown, the consent flow refreshes it.</summary>
public sealed class ConsentPanelHook : Component
{
    public Gdpr? scriptGdpr;

    protected override void OnEnabled() => scriptGdpr?.onShowToggle();
}
