/*
 * Dresses one rig for each id in Suits and sets them in a row with labels. Build first prepares
 * what the rigs rely on, namely the game's component types, the data tables and a canvas with a
 * UiManager, and then creates the figures in a single loop.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Text;
using Mirelle.Engine.UI;
using Mirelle.Game;

namespace Mirelle.Desktop;

/// <summary>The character rig's demo (--demo suits): the girl dressed in three suits from the tables, side by side,
/// through the same rig the screens use.</summary>
public static class SuitsDemo
{
    /// <summary>
    /// The placing below centres exactly three entries; another count needs a new offset.
    /// </summary>
    private static readonly int[] Suits = [10000, 30003, 40002];

    public static void Build()
    {
        ComponentTypes.Register(typeof(GameScene).Assembly);
        // Loaded ahead of the loop because the suits come from these tables.
        GlobalExcelData.LoadConfigDataTable();
        var canvas = Canvas.Create("Canvas", sortOrder: 0, matchWidthOrHeight: 1);
        canvas.SceneObject.AddComponent<UiManager>();
        var bg = SceneObject.CreateUI("bg", canvas.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>().Color = Color.FromHex("#FDEAF2");

        for (int i = 0; i < Suits.Length; i++)
        {
            var holder = SceneObject.CreateUI("suit" + Suits[i], canvas.Transform);
            // Gives x = -560, 0 and 560; the label below uses the same formula to stay above its
            // figure.
            holder.RectTransform!.AnchoredPosition = new Vector2((i - 1) * 560, -640);
            holder.RectTransform.LocalScale = new Vector3(0.62f, 0.62f, 1);
            var rig = new SpinePeoPleItem(holder.Transform, DressAssetsPath.DefaultSpineID);
            // Tells the rig which suit it has, so it comes before DressBody.
            rig.InitData(Suits[i], -1);
            rig.DressBody();

            var label = SceneObject.CreateUI("label" + i, canvas.Transform);
            label.RectTransform!.AnchoredPosition = new Vector2((i - 1) * 560, 820);
            label.RectTransform.SizeDelta = new Vector2(520, 80);
            var l = label.AddComponent<Label>();
            l.Text = "People " + Suits[i];
            l.FontSize = 52;
            l.Color = Color.FromHex("#6B4A7A");
            l.Alignment = TextAlignment.MiddleCenter;
        }
    }
}
