namespace Mirelle.Game;

/// <summary>Back to a fresh process for the statics of the subscription, store, payment, online configuration
/// and debug panel (tests run many games in one process).</summary>
internal static class ServicesTestReset
{
    internal static void ResetForTests()
    {
        SubscriptionData.ResetForTests();
        TimedPlay.ResetForTests();
        SubscriptionController.Instance = new SubscriptionController();
        PayController.ResetForTests();
        NativeStoreModule.ResetForTests();
        SDKDebugManager.ResetForTests();
        SubscriptionPanel.ins = null;
        StoreSubscriptionReader.UtcNow = () => DateTime.UtcNow;
        OnLineConfig.AppVersion = () => typeof(OnLineConfig).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        NetworkController.defaultTryCount = 2;
        NetworkController.defaultTimeout = 5f;
        Zub.Extend.TimerTask.taskList.Clear();
        lock (ToolManager.Pending) ToolManager.Pending.Clear();
    }
}
