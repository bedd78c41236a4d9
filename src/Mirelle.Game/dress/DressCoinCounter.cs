/*
 * Finds its label and icon by name under the node given to Init, and writes the player's diamond
 * count whenever Refresh is called.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The diamond counter of the dress-up screen: the count beside a diamond icon.</summary>
public sealed class DressCoinCounter : UiItemBase
{
    public Label? nub;
    public Transform? icon;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        nub = obj.Transform.Find("nub")?.SceneObject.GetComponent<Label>();
        icon = obj.Transform.Find("icon");
    }

    public void Refresh()
    {
        if (nub != null) nub.Text = PlayerData.Diamond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Without an icon, the counter's own position is returned, so callers still get a point.
    /// </summary>
    public Vector3 IconPosition() => icon?.Position ?? GetWorldPos();
}
