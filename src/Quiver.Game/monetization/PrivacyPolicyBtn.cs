using Quiver.Engine;

namespace Quiver.Monetization;

/// <summary>A scene button that opens the privacy-policy page.</summary>
public sealed class PrivacyPolicyBtn : Behaviour
{
    public void VisitWebsite() => AdsManager.Instance.VisitPrivacyPolicy();
}
