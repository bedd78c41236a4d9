using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The go-live button of a solo-live dressing: pulses when the task score is met, grey until then.</summary>
public sealed class OneLiveBtnItem : UiItemBase
{
    public AttentionAnimator? anim;
    public Image? icon;
    public Sequence? seq;
    public bool isInit;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        anim = obj.GetComponent<AttentionAnimator>() ?? obj.AddComponent<AttentionAnimator>();
        icon = obj.GetComponent<Image>();
        isInit = true;
    }

    public void SetItem()
    {
        if (recttrans != null) recttrans.AnchoredPosition = new Vector2(-110, -1250);
        if (anim != null) anim.Enabled = false;
    }

    /// <summary>Task met: pulsing, own colours; not met: still and grey.</summary>
    public void SetType(bool isShow)
    {
        if (anim != null) anim.Enabled = isShow;
        var mat = isShow ? null : Tools.Instance.GetUIGray();
        if (icon != null) icon.Material = mat;
        if (obj == null) return;
        foreach (var child in obj.Transform.Children)
        {
            var img = child.SceneObject.GetComponent<Image>();
            if (img != null) img.Material = mat;
        }
    }

    /// <summary>Where guide bubbles point at the button.</summary>
    public Vector3 GetBubblePos() => GetLocolPos() + new Vector3(293, 205, 0);
}
