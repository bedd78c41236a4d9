using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The speech-bubble layer: short lines beside a character or at a fixed spot, three bubbles for the player,
/// three for the opponent and one guide bubble. It stays loaded; <see cref="Hide"/> frees every bubble.</summary>
public sealed class UiBubble : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiBubble";
    public static UiBubble? ins;

    public static UiBubble Ins => Load(ref ins, LoadPath);

    public List<BubbleItem> bubbleItems = new();
    public List<BubbleItem> AibbbleItems = new();
    public BubbleItem? GuideItem;
    public SceneObject? CutAni;
    /// <summary>Converts a world position into this layer's space: move it there, read its local position.</summary>
    public Transform? checkpos;
    public float[] offsetpeoplex = [195, -195, 195, -195];
    public float[] offsetpeopley = [900, 900, 700, 700];

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        for (int i = 0; i < 3; i++)
        {
            if (t.Find("BubbleItem" + i) is { } b) bubbleItems.Add(new BubbleItem(b.SceneObject));
            if (t.Find("BubbleItemAi" + i) is { } a) AibbbleItems.Add(new BubbleItem(a.SceneObject));
        }
        if (t.Find("GuideBubbleItem") is { } g) GuideItem = new BubbleItem(g.SceneObject);
        CutAni = t.Find("CutAni")?.SceneObject;
        checkpos = t.Find("checkpos");
    }

    private static string[] ChatRecord(int speakid)
    {
        var row = GlobalExcelData.chatExcelData.GetChatExcelItem(speakid)
            ?? throw new ConfigTableException($"table \"Chat\" has no row {speakid}");
        return row.Language.Split('_');
    }

    private static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int Integer(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>One chat line beside a character (or at the row's fixed spot), with its voice.</summary>
    public void PlayBubbleByPoeple(int speakid, SpinePeoPleItem spinePeoPleItem, int m_type, int offsettype)
    {
        var e = ChatRecord(speakid);
        SoundHelper.Ins.PlaySound(e[1], SoundType.Effect, 1);
        int key = Integer(e[1]);
        if (e[0] != "0")
        {
            int side = Integer(e[3]);
            var at = spinePeoPleItem.GetWorldPos();
            Vector3 local = Vector3.Zero;
            if (checkpos != null)
            {
                checkpos.Position = at;
                local = checkpos.LocalPosition;
            }
            int k = 3 - (side == 0 ? 1 : 0) - (offsettype == 0 ? 2 : 0);
            PlayBubble(key, new Vector2(local.X + offsetpeoplex[k], local.Y + offsetpeopley[k]), side, Number(e[2]) / 10f, 0, m_type);
        }
        else
        {
            PlayBubble(key, new Vector2(Number(e[3]), Number(e[4])), Integer(e[5]), Number(e[2]) / 10f, Number(e[6]), m_type);
        }
    }

    /// <summary>Shows term <paramref name="key"/> at <paramref name="pos"/>: type 0 the player's bubbles, 1 the
    /// opponent's, any other the guide bubble. A busy pool drops the line.</summary>
    public void PlayBubble(int key, Vector2 pos, int artype, float time, float rotate, int type)
    {
        Show();
        if (type == 0 || type == 1)
        {
            var pool = type == 0 ? bubbleItems : AibbbleItems;
            var free = pool.Find(b => !b.isuse);
            if (free != null)
            {
                free.SetShow(key, pos, artype, time);
                free.SetRotation(rotate);
            }
        }
        else if (GuideItem != null && !GuideItem.isuse)
        {
            SoundHelper.Ins.PlaySound("555", SoundType.Effect, 1);
            GuideItem.SetRotation(rotate);
            GuideItem.SetShow(key, pos, artype, time);
        }
        SetPanelFirst();
    }

    /// <summary>The first-run guide's bubble for a chat row; it replaces whatever the guide bubble shows.</summary>
    public void PlayGuideBubble(int speakid)
    {
        Show();
        SetPanelFirst();
        var e = ChatRecord(speakid);
        SoundHelper.Ins.PlaySound(e[1], SoundType.Effect, 1);
        GuideItem?.SetShow(Integer(e[1]), new Vector2(Number(e[3]), Number(e[4])), Integer(e[5]), Number(e[2]) / 10f);
    }

    public override void Hide()
    {
        base.Hide();
        StopAllRoutines();
        foreach (var b in bubbleItems) b.Free();
        foreach (var b in AibbbleItems) b.Free();
        GuideItem?.Free();
    }

    /// <summary>One bubble: a left- or right-tailed balloon with its text.</summary>
    public sealed class BubbleItem : UiItemBase
    {
        public SceneObject? leftar;
        public SceneObject? rightar;
        public Label? txt_value;
        public bool isuse;
        // Each showing has its own number, so the timer of an earlier showing never closes a later one.
        private int showing;

        public BubbleItem(SceneObject node)
        {
            hideIfFree = HideIfFree;
            Init(node);
        }

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            leftar = obj.Transform.Find("Leftar")?.SceneObject;
            rightar = obj.Transform.Find("RightAr")?.SceneObject;
            txt_value = obj.Transform.Find("Text_Value")?.SceneObject.GetComponent<Label>();
        }

        public void SetRotation(float degrees)
        {
            if (obj != null) obj.Transform.LocalRotation = degrees;
        }

        public void SetShow(int key, Vector2 pos, int artype, float time)
        {
            if (obj == null) return;
            var t = obj.Transform;
            t.KillTweens();
            Show();
            // The balloon grows away from the speaker: its pivot sits at the tail's tip.
            if (recttrans != null) recttrans.Pivot = artype == 0 ? new Vector2(0.08f, 0.1f) : new Vector2(0.92f, 0.1f);
            t.LocalPosition = new Vector3(pos.X, pos.Y + 80, 0);
            isuse = true;
            if (txt_value != null) txt_value.Text = LocalizationManager.GetTranslation(key.ToString(CultureInfo.InvariantCulture));
            leftar?.SetActive(artype == 0);
            rightar?.SetActive(artype != 0);
            t.LocalScale = Vector3.Zero;
            t.ScaleTo(1, 0.2f).SetEase(Ease.InCubic);
            int mine = ++showing;
            var host = GameOnlyTime.instance;
            if (host != null && host.IsAlive) host.StartRoutine(CloseAfter(time, mine));
        }

        private IEnumerator CloseAfter(float time, int mine)
        {
            yield return Wait.Seconds(time);
            if (mine != showing || obj == null || !obj.IsAlive || !isuse) yield break;
            isuse = false;
            // Shrink, then hide, unless the bubble was taken for a new line meanwhile.
            obj.Transform.ScaleTo(0, 0.2f).SetEase(Ease.InCubic).OnComplete(hideIfFree);
        }

        // Made with the item: a lambda at the close would allocate on every close.
        private readonly Action hideIfFree;

        private void HideIfFree()
        {
            if (!isuse && obj != null && obj.IsAlive) obj.SetActive(false);
        }

        public void Free()
        {
            showing++;
            isuse = false;
            obj?.Transform.KillTweens();
            Hide();
        }
    }
}
