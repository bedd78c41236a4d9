using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Development aid for the exit and kill tests: MIRELLE_OPEN=earn[:seed] plays the progress a player would
/// mind losing on the hub, at random moments: rewards (diamonds credited as the coin flight does) and shop purchases
/// (the suit bought with diamonds and unlocked). Each step counts in the profile's PK result count, and is logged with
/// what the profile holds then, so a test can tell which step reached the disk. Nothing here writes the store itself.</summary>
public sealed class EarnRoute : Component
{
    Random _random = new(1);
    float _next;
    int _steps;

    [ReviewRoute("earn")]
    static void Open(string arg)
    {
        var o = new SceneObject("EarnRoute");
        var e = o.AddComponent<EarnRoute>();
        e._random = new Random(int.TryParse(arg, out var seed) ? seed : 1);
        e._next = GameTime.UnscaledTime + 0.5f;
        Log.Info($"earn: start (process {Environment.ProcessId})");
    }

    protected override void Update()
    {
        if (GameTime.UnscaledTime < _next) return;
        _next = GameTime.UnscaledTime + 0.3f + (float)_random.NextDouble() * 2.2f;
        _steps++;
        string what = "reward";
        var row = GlobalExcelData.dressShopExcelData.items.FirstOrDefault(r => !PlayerData.hasshop.Contains(r.id) && !UiShop.IsVideoPrice(r.Price));
        if (_steps % 3 == 0 && row != null && PlayerData.CostDiamond(row.Price))
        {
            PlayerData.hasshop.Add(row.id);
            DressData.Instance.SaveSuitID(row.PeopleID);
            what = "purchase";
        }
        else PlayerData.CostDiamond(-_random.Next(50, 400));
        PlayerData.liveGameNum = _steps;
        Log.Info($"earn: step {_steps} {what}: diamonds {PlayerData.Diamond}, shop {PlayerData.hasshop.Count}");
    }
}
