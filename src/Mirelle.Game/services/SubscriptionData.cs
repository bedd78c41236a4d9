namespace Mirelle.Game;

/// <summary>The player's VIP state for this run. Off until a subscription is delivered.</summary>
public sealed class SubscriptionData : SingleTon<SubscriptionData>
{
    public static bool isVip;
}
