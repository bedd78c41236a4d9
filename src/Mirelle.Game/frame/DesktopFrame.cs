using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The game in a desktop window: a window wider than a tablet shows the tablet layout whole, between bars
/// that show the current background; a change of window shape picks the phone or tablet layout again; the arrow
/// keys, Enter and the panels' hot keys act on the top panel.</summary>
public sealed class DesktopFrame : Component
{
    /// <summary>The widest view (height / width) the layouts are made for: the tablet's 3:4.</summary>
    public const float WidestView = 4f / 3f;

    private int _lastW = -1, _lastH = -1;

    /// <summary>Declares the back key of panels whose files belong to other areas.</summary>
    public static void RegisterPanels()
    {
        UiKeys.RegisterBack(typeof(UiSetting), new BackKeyAttribute("Bt_Close"));
    }

    protected override void OnCreate()
    {
        Screen.MinAspect = WidestView;
        RegisterPanels();
    }

    protected override void Update()
    {
        if (Screen.Width != _lastW || Screen.Height != _lastH)
        {
            bool first = _lastW < 0;
            _lastW = Screen.Width; _lastH = Screen.Height;
            if (!first) Refit();
        }
        ShowBackgroundInBars();
        UiKeys.Update(SceneObject.Scene);
    }

    /// <summary>Phone or tablet layout for the view as it is now, on both canvases.</summary>
    private static void Refit()
    {
        var ui = UiManager.instance;
        if (ui == null || !ui.IsAlive) return;
        ui.PadMode();
        var main = ui.SceneObject.GetComponent<CanvasScaler>();
        var up = Scene.Active.FindIncludingInactive("UpCanvas")?.GetComponent<CanvasScaler>();
        if (main != null && up != null) up.MatchWidthOrHeight = main.MatchWidthOrHeight;
    }

    private static void ShowBackgroundInBars()
    {
        if (!Screen.Boxed) return;
        var sprite = UiCommBg.ins is { IsAlive: true } bg ? bg.imagebg?.Sprite : null;
        if (sprite == null) return;
        var t = sprite.Texture;
        Screen.Backdrop = t;
        Screen.BackdropUv = new Rect(sprite.Rect.X / t.Width, sprite.Rect.Y / t.Height, sprite.Rect.Width / t.Width, sprite.Rect.Height / t.Height);
    }
}
