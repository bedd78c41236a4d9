using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>Development aid for the kill test: MIRELLE_OPEN=saveburst writes the store and the preferences file over
/// and over (a counter in the profile's diamonds, a settings switch, a shop video counter), each write the way the
/// game makes it: the profile on a focus loss, the preferences on each change. It logs where it starts from, so the
/// next start shows what it loaded.</summary>
public sealed class SaveBurst : Component
{
    public const string CounterKey = "SaveBurst";
    public const int ShopPeople = 50001;
    int _n;

    [ReviewRoute("saveburst")]
    static void Open(string arg)
    {
        var o = new SceneObject("SaveBurst");
        var b = o.AddComponent<SaveBurst>();
        b._n = PlayerData.Diamond;
        Log.Info($"save burst: loaded diamonds {PlayerData.Diamond}, preferences {Preferences.GetInt(CounterKey, 0)}, shop {UiShop.GetAdCount(ShopPeople)} (process {Environment.ProcessId})");
    }

    protected override void Update()
    {
        var host = Host.Current;
        if (host == null) return;
        _n++;
        PlayerData.Diamond = _n;
        PlayerData.SoundSwitch = _n % 2 == 0;
        host.SetFocus(true);    // the window may not have focus under a virtual X server
        host.SetFocus(false);   // the profile and the store are written
        host.SetFocus(true);
        Preferences.SetInt(CounterKey, _n);
        UiShop.SetAdCount(ShopPeople, _n);
        if (_n % 20 == 0) Log.Info($"save burst: {_n}");
    }
}
