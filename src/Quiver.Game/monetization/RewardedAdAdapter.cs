using Quiver.Engine;

namespace Quiver.Monetization;

/// <summary>A scene button that asks for a rewarded ad; its event runs once per reward earned.</summary>
public sealed class RewardedAdAdapter : Behaviour
{
    public string PlacementName = "";
    public UIEvent? OnRewardComplete = new();

    /// <summary>Bound to the button.</summary>
    public void CallRewardedAd() => AdsManager.Instance.ShowRewarded(Reward, PlacementName);

    // The reward may come frames later, after the scene has changed: an event on a removed object is skipped.
    private void Reward()
    {
        if (IsDestroyed) return;
        OnRewardComplete?.Invoke();
    }
}
