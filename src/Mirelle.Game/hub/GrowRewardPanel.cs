/*
 * Presents a suit on a Spine figure built when first needed. SetShow brings the panel to the
 * front, dresses the figure and starts the entrance animation with its sounds; a tap on bg stops
 * that animation and unloads the panel through Hide.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Shows a character in a newly obtained suit until the player taps.</summary>
[BackKey("bg")]
public sealed class GrowRewardPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.GrowRewardPanel;
    public static GrowRewardPanel? ins;

    public static GrowRewardPanel Ins => Load(ref ins, LoadPath);

    public Transform? bodyPanel;
    public AttentionAnimator? StartAni;
    public SpinePeoPleItem? m_SpinePeoPleItem;
    public Button? bg;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        bodyPanel = Node("BodyPanel").Transform;
        StartAni = Bind<AttentionAnimator>("Root");
        bg = BindButton("bg", CloseBtnCallBack);
    }

    public void SetShow(int suitID)
    {
        Show();
        SetPanelFirst();
        SoundHelper.Ins.PlaySound("get_item", SoundType.Effect, 1);
        // The figure is built once per loaded panel; later calls only dress it again.
        if (m_SpinePeoPleItem == null && bodyPanel != null)
        {
            int people = Constants.Or(() => Constants.PlayerCharacter, DressData.StartPeopleID);
            int body = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(people)?.Body ?? 0;
            // A character without a table row, or with Body 0, falls back to the default skeleton.
            if (body == 0) body = DressAssetsPath.DefaultSpineID;
            m_SpinePeoPleItem = new SpinePeoPleItem(bodyPanel, body);
        }
        if (m_SpinePeoPleItem != null)
        {
            // Runs before DressBody on every show, so the suit goes onto freshly initialised data.
            m_SpinePeoPleItem.InitData(DressData.StartPeopleID, -1);
            m_SpinePeoPleItem.DressBody(suitID);
        }
        if (StartAni != null) StartAni.Enabled = true;
        PlaySuitMoveSound();
    }

    public void PlaySuitMoveSound() => SoundHelper.Ins.PlaySound("SuitMove", SoundType.Effect, 1);

    public void CloseBtnCallBack()
    {
        if (StartAni != null) StartAni.Enabled = false;
        Hide();
    }

    public override void Hide() => Unload(ref ins);
}
