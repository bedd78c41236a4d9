using System.Collections;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;

namespace Mirelle.Game;

/// <summary>Interface effects: touch stars, the cloud of a suit change and the coin flight that credits diamonds.</summary>
public sealed class ClickPar : Component
{
    public static ClickPar ins = null!;

    public bool ClcikParSwitch = true;
    public List<ClickParItem> clickParItems = new();
    public List<ClickParItem> YunParItems = new();
    public List<CoinParItem> CoinAniItem = new();

    private const string StarPath = "Assets/Brivo/Prefabs/Par/StarPar";
    private const string YunPath = "Assets/Brivo/Prefabs/Par/YunPar";
    private const string CoinPath = "Assets/Brivo/Prefabs/Par/CoinAni";

    // Touch stars: size, how many at once, seconds shown. Suit-change clouds likewise.
    private const float StarScale = 80, StarTime = 2f, CloudScale = 200, CloudTime = 1f;
    private const int StarPool = 6, CloudPool = 4;
    // Coin flights running at once; more wait their turn.
    private const int Flights = 3;
    // Effects sit in front of the panel they are shown on.
    private const float EffectZ = 10;

    // Flights asked for while all three run; served in order as one frees up so no caller's flow is lost.
    private readonly Queue<(Vector3 begin, Vector3 end, int nub, Action? done)> _waitingFlights = new();

    public int WaitingFlights => _waitingFlights.Count;

    protected override void OnCreate() => ins = this;

    protected override void Update()
    {
        if (ClcikParSwitch && InputState.PointerPressedThisFrame) ShowStar(Vector3.Zero);
    }

    public void ShowStar(Vector3 position)
    {
        SoundHelper.Ins.PlaySound("click", SoundType.Effect, 1);
        var p = InputState.PointerPosition;
        ShowPooled(clickParItems, StarPath, StarScale, StarPool, new Vector3(p.X, p.Y, 0), 0, 0, StarTime);
    }

    public void ShowYun(Vector3 position, float offsery, int postype) =>
        ShowPooled(YunParItems, YunPath, CloudScale, CloudPool, position, postype, offsery, CloudTime);

    private void ShowPooled(List<ClickParItem> pool, string path, float scale, int size, Vector3 position, int postype, float offsety, float hideAfter)
    {
        ClickParItem? item = null;
        if (pool.Count < size)
        {
            var o = UiManager.instance.LoadItem(path, null);
            if (o == null) return;
            item = new ClickParItem();
            item.Init(o);
            o.Transform.LocalScale = new Vector3(scale, scale, scale);
            o.SetActive(false);
            pool.Add(item);
        }
        else
        {
            foreach (var i in pool) if (!i.isuse) { item = i; break; }
            if (item == null) return;
        }
        item.SetPlay(this, position, postype, offsety, hideAfter);
    }

    public void ShowCoinAni(Vector3 beginpos, Vector3 endpos, int nub, Action? anicallback)
    {
        // Flights already waiting go first.
        if (_waitingFlights.Count > 0) { _waitingFlights.Enqueue((beginpos, endpos, nub, anicallback)); return; }
        Serve(beginpos, endpos, nub, anicallback);
    }

    private void Serve(Vector3 beginpos, Vector3 endpos, int nub, Action? anicallback)
    {
        CoinParItem? item = null;
        if (CoinAniItem.Count < Flights)
        {
            var o = UiManager.instance.LoadItem(CoinPath, null);
            if (o == null) { anicallback?.Invoke(); return; }
            item = new CoinParItem();
            item.Init(o);
            o.SetActive(false);
            CoinAniItem.Add(item);
        }
        else
        {
            foreach (var i in CoinAniItem) if (!i.isuse) { item = i; break; }
            if (item == null)
            {
                _waitingFlights.Enqueue((beginpos, endpos, nub, anicallback));
                return;
            }
        }
        item.SetPlay(this, beginpos, endpos, nub, anicallback);
    }

    internal void FlightFreed()
    {
        if (_waitingFlights.Count == 0) return;
        var (b, e, n, d) = _waitingFlights.Dequeue();
        Serve(b, e, n, d);
    }

    /// <summary>A pooled star or cloud.</summary>
    public sealed class ClickParItem : UiItemBase
    {
        public bool isuse;

        public void SetPlay(ClickPar host, Vector3 position, int postype, float offsety, float waitHide)
        {
            if (isuse || obj == null) return;
            isuse = true;
            var t = obj.Transform;
            Vector3 local;
            switch (postype)
            {
                case 1:
                    t.Position = position;
                    local = t.LocalPosition;
                    break;
                case 0:
                    var world = ScreenSpaces.For(t).ScreenToWorld(new Vector2(position.X, position.Y));
                    t.Position = new Vector3(world.X, world.Y, 0);
                    local = t.LocalPosition;
                    break;
                default:
                    local = position;
                    break;
            }
            t.LocalPosition = new Vector3(local.X, local.Y + offsety, EffectZ);
            Show();
            t.SetAsLastSibling();
            host.StartRoutine(HideAfter(waitHide));
        }

        private IEnumerator HideAfter(float seconds)
        {
            yield return Wait.Seconds(seconds);
            isuse = false;
            Hide();
        }
    }

    /// <summary>Ten coins that pop out, fly to the counter and credit a tenth each as they land.</summary>
    public sealed class CoinParItem : UiItemBase
    {
        public const int Coins = 10;
        public Transform[] CoinList = new Transform[Coins];
        public bool isuse;

        // Coins start scattered up to Scatter * 6 around the start; each pops in PopTime, Stagger after the one
        // before; after Gather they fly in FlyTime, Stagger apart; the last grows to LandScale in LandTime.
        private const float Scatter = 0.2f, PopTime = 0.3f, Stagger = 0.05f, Gather = 0.3f, FlyTime = 0.5f;
        private const float LandScale = 1.4f, LandTime = 0.2f;
        private const int ScatterSteps = 6;

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            for (int i = 0; i < Coins; i++)
                CoinList[i] = Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
        }

        public void SetPlay(ClickPar host, Vector3 beginpos, Vector3 endpos, int nub, Action? anicallback)
        {
            if (isuse || obj == null) return;
            Show();
            isuse = true;
            obj.Transform.SetAsLastSibling();
            foreach (var c in CoinList)
            {
                c.LocalScale = Vector3.Zero;
                int a = GameRandom.Range(-ScatterSteps, ScatterSteps), b = GameRandom.Range(-ScatterSteps, ScatterSteps);
                c.Position = beginpos + new Vector3(Scatter * a, Scatter * b, 0);
            }
            host.StartRoutine(Fly(host, endpos, nub, anicallback));
        }

        private IEnumerator Fly(ClickPar host, Vector3 endpos, int nub, Action? anicallback)
        {
            for (int i = 0; i < Coins; i++)
            {
                CoinList[i].ScaleTo(1, PopTime).SetEase(Ease.InSine);
                yield return Wait.Seconds(Stagger);
            }
            yield return Wait.Seconds(Gather);
            SoundHelper.Ins.PlaySound("fly_diamond", SoundType.Effect, 1);
            for (int i = 0; i < Coins; i++)
            {
                var coin = CoinList[i];
                bool last = i == Coins - 1;
                coin.MoveTo(endpos, FlyTime).OnComplete(() =>
                {
                    // Ten coins carry the amount; the last one brings the remainder so nothing is lost.
                    PlayerData.CostDiamond(last ? nub - (Coins - 1) * (nub / Coins) : nub / Coins);
                    if (!last)
                    {
                        coin.LocalScale = Vector3.Zero;
                        return;
                    }
                    // The flight stays in use until it is hidden, so a new one cannot start on it and be hidden with it.
                    coin.ScaleTo(LandScale, LandTime).OnComplete(() =>
                    {
                        Hide();
                        isuse = false;
                        anicallback?.Invoke();
                        host.FlightFreed();
                    });
                });
                yield return Wait.Seconds(Stagger);
            }
        }
    }
}
