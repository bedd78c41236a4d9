using System.Collections;
using System.Numerics;
using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The live comment ticker: viewer comments scroll up the left side on a beat set by the player's fans.
/// Each new comment may bring a viewer's gift banner. Lives for one show; <see cref="Hide"/> unloads it.</summary>
public sealed class UiSpeakToast : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiSpeakToast";
    public static UiSpeakToast? ins;

    public static UiSpeakToast Ins => Load(ref ins, LoadPath);

    public const int SlotCount = 4;
    /// <summary>The ticker stops after this many beats (far longer than any show).</summary>
    public const int MaxBeats = 9998;
    /// <summary>Characters on a comment's first line; later lines hold one less (the break takes a place).</summary>
    public const int LineLength = 28;

    public int lanid;
    /// <summary>How many comment slots are active, minus one.</summary>
    public int UiId;
    /// <summary>Seconds between beats.</summary>
    public float costtime;
    public SpeaKItem[] SpeaKItems = new SpeaKItem[SlotCount];
    /// <summary>Beats run so far in this show.</summary>
    public int Beats { get; private set; }
    private Routine? talk;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        for (int i = 0; i < SlotCount; i++)
        {
            var node = obj.Transform.Find("AnchorsRoot/SpeakItem" + i)
                ?? throw new InvalidOperationException($"{LoadPath}: no node AnchorsRoot/SpeakItem{i}");
            SpeaKItems[i] = new SpeaKItem(node.SceneObject, this);
        }
    }

    /// <summary>Starts the ticker on <c>Comment</c> row <paramref name="talkid"/>.</summary>
    public void SetShow(int talkid)
    {
        Show();
        SetPanelFirst();
        foreach (var s in SpeaKItems) s.SetDefault();
        lanid = 0;
        UiId = 0;
        Beats = 0;
        costtime = BeatSeconds(PlayerData.Fans);
        PrepareTexts(talkid);
        if (talk != null) StopRoutine(talk);
        talk = StartRoutine(PlayTalk(talkid));
        if (warm != null) StopRoutine(warm);
        warm = StartRoutine(ScreenPreload.Ticker(talkid));
    }

    private Routine? warm;

    // Heads ("name:") and broken comment texts, made once per show so a beat builds no strings. Keyed by the text in
    // the language shown, so a switch of language mid-show only adds that language's texts.
    private readonly Dictionary<string, string> heads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> comments = new(StringComparer.Ordinal);

    private void PrepareTexts(int talkid)
    {
        foreach (var name in GlobalExcelData.randomNameExcelData.NamesFor(LocalizationManager.CurrentLanguage)) Head(name);
        var row = GlobalExcelData.commentExcelData.GetCommentExcelItem(talkid);
        if (row == null) return;
        foreach (var term in row.LanguageList.Split('_', StringSplitOptions.RemoveEmptyEntries)) CommentText(term);
    }

    /// <summary>"name:" for a comment's head.</summary>
    public string Head(string name)
    {
        if (!heads.TryGetValue(name, out var h)) heads[name] = h = name + ":";
        return h;
    }

    /// <summary>Comment <paramref name="term"/> in the current language, broken into its lines.</summary>
    public string CommentText(string term)
    {
        var text = LocalizationManager.GetTranslation(term);
        if (!comments.TryGetValue(text, out var lines)) comments[text] = lines = SplitLines(text);
        return lines;
    }

    /// <summary>The more fans, the busier the chat.</summary>
    public static float BeatSeconds(int fans) => fans < 200 ? 5f : fans < 500 ? 3.5f : fans < 1000 ? 2f : 1f;

    public IEnumerator PlayTalk(int TalkId)
    {
        yield return Wait.Frame;
        var row = GlobalExcelData.commentExcelData.GetCommentExcelItem(TalkId);
        if (row == null)
        {
            Log.Error($"comment ticker: table \"Comment\" has no row {TalkId}");
            yield break;
        }
        var lines = row.LanguageList.Split('_', StringSplitOptions.RemoveEmptyEntries);
        var beat = new SecondsWait();
        while (Beats < MaxBeats)
        {
            for (int i = 0; i <= UiId && i < SlotCount; i++)
            {
                var slot = SpeaKItems[i];
                slot.SpeakAni();
                if (slot.isuse || lines.Length == 0) continue;
                slot.SetItem(lines[GameRandom.Range(0, lines.Length)]);
                if (GameRandom.Chance(row.Chance)) UiLivePrize.Ins.SetShow(slot.peoplename, row.GiftPool);
            }
            yield return beat.Restart(costtime);
            if (UiId < SlotCount) UiId++;
            EventCenter.Broadcast(DressEnumType.AddFans);
            Beats++;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most 28 characters, then 27: after the last space
    /// that fits (the space stays at the line's end), or where the line is full when it has no space (Chinese).</summary>
    public static string SplitLines(string text)
    {
        if (text.Length <= LineLength) return text;
        var sb = new StringBuilder(text.Length + 8);
        int start = 0, limit = LineLength;
        while (text.Length - start > limit)
        {
            int space = text.LastIndexOf(' ', start + limit - 1, limit);
            int end = space > start ? space + 1 : start + limit;
            sb.Append(text, start, end - start).Append('\n');
            start = end;
            limit = LineLength - 1;
        }
        sb.Append(text, start, text.Length - start);
        return sb.ToString();
    }

    public override void Hide()
    {
        // A panel left behind by an earlier scene only drops its static.
        if (obj == null || !obj.IsAlive) { Unload(ref ins); return; }
        UiLivePrize.ins?.Hide();
        StopAllRoutines();
        talk = null;
        foreach (var s in SpeaKItems) s.obj?.KillTweens();
        Unload(ref ins);
    }

    /// <summary>One comment slot: viewer name and text in a box that grows with the text.</summary>
    public sealed class SpeaKItem : UiItemBase
    {
        public const float InX = -269;
        public const float StartY = 45;
        public const float Rise = 135;
        public const float MoveTime = 0.8f;

        public Label? value;
        public Label? head;
        public bool isuse;
        public string peoplename = "";
        public CanvasGroup? group;
        public RectTransform? ItemSize;
        public HorizontalLayoutGroup? layout;

        private readonly UiSpeakToast? owner;
        private Action? setDefault;

        public SpeaKItem(SceneObject node, UiSpeakToast? owner = null)
        {
            this.owner = owner;
            Init(node);
        }

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            value = obj.Transform.Find("Value")?.SceneObject.GetComponent<Label>();
            head = obj.Transform.Find("Name")?.SceneObject.GetComponent<Label>();
            group = obj.GetComponent<CanvasGroup>();
            ItemSize = recttrans;
            layout = obj.GetComponent<HorizontalLayoutGroup>();
        }

        public void SetDefault()
        {
            obj?.KillTweens();
            group?.SceneObject.KillTweens();
            float w = ItemSize?.Size.X ?? 0;
            if (obj != null) obj.Transform.LocalPosition = new Vector3(-800 - w, StartY, 0);
            isuse = false;
            if (group != null) group.Alpha = 1;
        }

        public void SetItem(string term)
        {
            isuse = true;
            peoplename = GlobalExcelData.randomNameExcelData.RandomName(GameRandom.Source);
            if (head != null) head.Text = owner?.Head(peoplename) ?? peoplename + ":";
            if (value != null) value.Text = owner?.CommentText(term) ?? SplitLines(LocalizationManager.GetTranslation(term));
            Fit();
        }

        /// <summary>Sizes the name and text to their words, then the box to both.</summary>
        private void Fit()
        {
            if (head != null) head.RectTransform.SizeDelta = new Vector2(MathF.Ceiling(head.PreferredWidth) + 4, head.RectTransform.SizeDelta.Y);
            if (value != null)
            {
                var r = value.RectTransform;
                r.SizeDelta = new Vector2(MathF.Ceiling(value.PreferredWidth) + 4, r.SizeDelta.Y);
                r.SizeDelta = new Vector2(r.SizeDelta.X, MathF.Max(head?.RectTransform.SizeDelta.Y ?? 0, MathF.Ceiling(value.PreferredHeight) + 6));
            }
            if (ItemSize != null) LayoutRebuilder.ForceRebuildLayoutImmediate(ItemSize);
        }

        public void SpeakAni()
        {
            if (obj == null) return;
            var t = obj.Transform;
            var p = t.LocalPosition;
            if (p.X < -300)
            {
                t.LocalMoveXTo(InX, MoveTime).SetEase(Ease.Linear);
                return;
            }
            t.LocalMoveYTo(p.Y + Rise, MoveTime).SetEase(Ease.Linear);
            if (p.Y > 199 && group != null)
                group.FadeTo(0, MoveTime).SetEase(Ease.Linear).OnComplete(setDefault ??= SetDefault);
        }
    }
}
