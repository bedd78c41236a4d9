using System.Globalization;
using System.Numerics;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The guide bubble of solo-live dressing: a chat row's line shown by a control (the go-live button's
/// refusal), on the bubble layer's guide bubble.</summary>
public static class SoloLiveGuide
{
    /// <summary>Chat row <paramref name="chatId"/> at <paramref name="local"/> in <paramref name="parent"/>'s space.</summary>
    public static void ShowBubble(int chatId, Vector3 local, Transform parent)
    {
        var row = GlobalExcelData.chatExcelData.GetChatExcelItem(chatId)
            ?? throw new ConfigTableException($"table \"Chat\" has no row {chatId}");
        var e = row.Language.Split('_');
        if (e.Length < 4)
            throw new ConfigTableException($"table \"Chat\" row {chatId} field Language: \"{row.Language}\" has too few parts");
        int key = int.Parse(e[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        float time = float.Parse(e[2], NumberStyles.Float, CultureInfo.InvariantCulture) / 10f;
        // Fixed-position rows keep their tail side in element 5, character rows in element 3.
        int side = e[0] == "0" && e.Length > 5 ? int.Parse(e[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)
                                                 : int.Parse(e[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var layer = UiBubble.Ins;
        var world = Vector2.Transform(new Vector2(local.X, local.Y), parent.WorldMatrix);
        Vector2 at = new(local.X, local.Y);
        if (layer.checkpos != null)
        {
            layer.checkpos.Position = new Vector3(world, 0);
            at = new Vector2(layer.checkpos.LocalPosition.X, layer.checkpos.LocalPosition.Y);
        }
        layer.PlayBubble(key, at, side, time, 0, 2);
    }

    public static void HideBubble()
    {
        if (UiBubble.ins is { IsAlive: true } b && !b.SceneObject.IsDestroyed) b.GuideItem?.Free();
    }
}
